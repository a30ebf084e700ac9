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

    /// <summary>The hooks of the thread's runtime; the engine's words alone when there is none.</summary>
    internal static ScriptHooks OfCurrent => Runtime.Current?.Scripting ?? none;
}
