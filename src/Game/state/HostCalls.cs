namespace SweetTrouble.Game;

/// <summary>
/// What the application around the game can do when asked: show an interstitial, show a rewarded
/// advertisement and answer it later with "ShowRewardedAd_CallBack" to "sceneContainer".
/// </summary>
public interface IGameHost
{
    void Call(string method, params string[] args);
}

/// <summary>The game's calls into its host; with no host they do nothing.</summary>
public static class HostCalls
{
    /// <summary>The host of this run; null when the game runs without one (headless, tests).</summary>
    public static IGameHost? Host { get; set; }

    /// <summary>Every call made, newest last, for the test scene and scripts.</summary>
    public static List<string> Recent { get; } = new();

    public static void ShowBaiAD() => Call("ShowBaiAD");

    public static void ShowRewardedAd() => Call("ShowRewardedAd", "1");

    static void Call(string method, params string[] args)
    {
        Recent.Add(args.Length == 0 ? method : method + "(" + string.Join(",", args) + ")");
        if (Recent.Count > 50) Recent.RemoveAt(0);
        try { Host?.Call(method, args); }
        catch (Exception e) { SweetTrouble.Engine.Runtime.Current?.Log.Warning($"Host call {method} failed: {e.Message}"); }
    }
}
