using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// What the application around the game can do when asked: show an interstitial, show a rewarded
/// advertisement and answer it later with "ShowRewardedAd_CallBack" to "sceneContainer".
/// </summary>
public interface IGameHost
{
    void Call(string method, params string[] args);
}

/// <summary>The game's calls into the application around it, one set per runtime; with no host they do nothing.</summary>
public sealed class HostCalls
{
    readonly Runtime runtime;

    HostCalls(Runtime runtime) => this.runtime = runtime;

    public static HostCalls getInstance() => For(GameState.Runtime);

    public static HostCalls For(Runtime rt) => rt.Service(static r => new HostCalls(r));

    /// <summary>The host of this run; null when the game runs without one (headless, tests).</summary>
    public IGameHost? Host { get; set; }

    /// <summary>The platform behind sign-in and the leaderboard; none means sign-in never succeeds.</summary>
    public ISocialPlatform? Social { get; set; }

    /// <summary>Every call made, newest last, for the test scene and scripts.</summary>
    public List<string> Recent { get; } = new();

    public void ShowBaiAD() => Call("ShowBaiAD");

    public void ShowRewardedAd() => Call("ShowRewardedAd", "1");

    void Call(string method, params string[] args)
    {
        Recent.Add(args.Length == 0 ? method : method + "(" + string.Join(",", args) + ")");
        if (Recent.Count > 50) Recent.RemoveAt(0);
        try { Host?.Call(method, args); }
        catch (Exception e) { runtime.Log.Warning($"Host call {method} failed: {e.Message}"); }
    }
}
