/*
 * Feeds PlayRules one broken state at a time and checks which message, if any, comes back. Each
 * case names its setup in a short string, which the test turns into a scene object, a lock, a
 * stopped clock or a bad value before calling Check every half second of play.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>Throws every frame, as a broken handler would.</summary>
public sealed class ThrowingPart : Component
{
    protected override void Update() => throw new InvalidOperationException("broken handler");
}

/// <summary>The rules random play checks, each broken once on a bare scene.</summary>
public class PlayRulesTests
{
    [Theory]
    [InlineData("lock", 31f, "input has been locked for 30.0 s with nothing running")]
    [InlineData("lock PanelTips", 31f, null)]
    [InlineData("stop", 2.5f, "time has stood still for 2.5 s with no dialog up")]
    [InlineData("stop PanelPause", 10f, null)]
    [InlineData("stop", 1.5f, null)]
    [InlineData("coins", 0.1f, "the coin count is -5")]
    [InlineData("store", 0.1f, "the game stored levelPassed 25")]
    [InlineData("throw", 0.1f, "an exception: [error] ThrowingPart on 'room' threw: System.InvalidOperationException: broken handler")]
    [InlineData("", 40f, null)]
    public void EachRuleBreaksOnlyWhenItsLimitIsPassed(string setup, float seconds, string? fault)
    {
        var rt = new Runtime { Log = { Console = null } };
        rt.Components.RegisterAssembly(typeof(ThrowingPart).Assembly);
        // Set before PlayRules is created. The same key written afterwards, as in the "store"
        // case, does raise a fault.
        rt.Settings.SetInt(Keys.levelPassed, 30); // a damaged file's value is the reader's business
        rt.Scenes.Register("room", r =>
        {
            var room = new SceneObject("room", r);
            if (setup.Contains("throw")) room.AddComponent<ThrowingPart>();
            // Matches setups of exactly two words: "lock PanelTips" makes an object named
            // PanelTips that counts as the open dialog, while "lock" makes none.
            if (setup.Split(' ') is [_, var dialog]) new SceneObject(dialog, r);
        });
        var play = new ScriptDriver(rt);
        play.Scene("room");
        var rules = new PlayRules(rt);
        var data = GameData.getInstance();
        if (setup.StartsWith("lock")) data.isLock = true;
        if (setup.StartsWith("stop")) rt.Time.Scale = 0;
        if (setup == "coins") data.coin = -5;
        if (setup == "store") rt.Settings.SetInt(Keys.levelPassed, 25);

        string? seen = rules.Check();
        // Stops at the first fault, so the time in the message is the first half second at which
        // the rule broke: "stop" passes at 2.0 s and fails at 2.5 s. A case of 0.1 s still gets
        // one full step.
        for (float t = 0; t < seconds && seen == null; t += 0.5f)
        {
            play.Wait(0.5f);
            seen = rules.Check();
        }
        Assert.Equal(fault, seen);
    }
}
