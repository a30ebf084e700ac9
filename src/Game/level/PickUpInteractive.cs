using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The message an interactable sends on press and on release.</summary>
[Serializable]
public sealed class PickUpInteractive
{
    public int lockIndex;
    public bool isLock;
    public SceneObject? interactiveTarget;
    public SceneObject? methodTarget;
    public int methodIndex;
    public string methodName = "useItem";
    public string? param;
    public bool consumable;

    /// <summary>Where the scene file writes it, for the binding check.</summary>
    [SceneSource] public string source = "";
}
