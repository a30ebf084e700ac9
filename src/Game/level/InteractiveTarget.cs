using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>One drop target of an item: drop it on <see cref="interactiveTarget"/> to send a message.</summary>
[Serializable]
public sealed class InteractiveTarget
{
    public SceneObject? interactiveTarget;
    public int lockIndex;
    public bool isLock;
    public SceneObject? methodTarget;
    public int methodIndex;
    public string methodName = "useItem";
    public string? param;
    public bool consumable;

    /// <summary>Where the scene file writes it, for the binding check.</summary>
    [SceneSource] public string source = "";
}
