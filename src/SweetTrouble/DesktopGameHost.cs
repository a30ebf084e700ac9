using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// The desktop's answers to the game's host calls: an interstitial is nothing; a rewarded
/// advertisement is a sponsored break whose outcome goes back to "sceneContainer" as
/// "ShowRewardedAd_CallBack".
/// </summary>
public sealed class DesktopGameHost : IGameHost
{
    public const string CallbackTarget = "sceneContainer", Callback = "ShowRewardedAd_CallBack";

    readonly Runtime runtime;

    public DesktopGameHost(GameWindow window) : this(window.Runtime) => window.Overlays.Add(Break);

    /// <summary>A host whose break is not drawn anywhere: tests step <see cref="Break"/> themselves.</summary>
    public DesktopGameHost(Runtime runtime)
    {
        this.runtime = runtime;
        Break = new SponsoredBreak(Answer);
    }

    public SponsoredBreak Break { get; }

    public void Call(string method, params string[] args)
    {
        switch (method)
        {
            case "ShowBaiAD":
                break;
            case "ShowRewardedAd":
                Break.Show();
                break;
            default:
                runtime.Log.Once(LogLevel.Info, "host-call:" + method, $"Host call {method} has no meaning on the desktop");
                break;
        }
    }

    void Answer(string result)
    {
        var target = runtime.Find(CallbackTarget);
        if (target == null)
        {
            runtime.Log.Warning($"The sponsored break ended ({result}) but no '{CallbackTarget}' is there to hear it");
            return;
        }
        target.SendMessage(Callback, result);
    }
}
