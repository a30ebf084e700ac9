using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>What a game adds to the scripted play of one runtime: its condition words and where its item bar shows an item.</summary>
public sealed class ScriptHooks
{
    static readonly ScriptHooks none = new(ScriptConditions.Builtin);

    public ScriptHooks() : this(new ScriptConditions()) { }

    ScriptHooks(ScriptConditions conditions) => Conditions = conditions;

    public ScriptConditions Conditions { get; }

    /// <summary>The screen point of an item in the bar (for <c>drop ITEM on OBJECT</c>); null when the bar does not hold it.</summary>
    public Func<Runtime, string, Vector2?>? ItemLocator { get; set; }

    /// <summary>
    /// The name of the item the item bar shows at a screen point, or null; the game sets it so a
    /// drag out of the bar is recorded as <c>drop ITEM on OBJECT</c>.
    /// </summary>
    public Func<Runtime, Vector2, string?>? ItemAt { get; set; }

    /// <summary>
    /// What the game says about how a play ended ("won", "not failed", "setting levelPassed 3"),
    /// written as expectations when a recording stops, so the replay checks it ends the same way.
    /// </summary>
    public Func<Runtime, IEnumerable<string>>? Outcome { get; set; }

    /// <summary>The hooks of the thread's runtime; the engine's words alone when there is none.</summary>
    internal static ScriptHooks OfCurrent => Runtime.Current?.Scripting ?? none;
}
