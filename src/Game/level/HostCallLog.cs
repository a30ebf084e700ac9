using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>The test scene's readout: the host calls made so far, newest last, and buttons to make them.</summary>
public sealed class HostCallLog : Component
{
    public Label? output;
    int shown = -1;

    protected override void Update()
    {
        if (output == null || shown == HostCalls.For(Runtime).Recent.Count) return;
        shown = HostCalls.For(Runtime).Recent.Count;
        output.Text = HostCalls.For(Runtime).Recent.Count == 0 ? "(no host calls yet)" : string.Join("\n", HostCalls.For(Runtime).Recent.TakeLast(12));
        if (HostCalls.For(Runtime).Host == null) output.Text += "\n(no host: calls do nothing)";
    }

    public void OnClick(SceneObject g)
    {
        switch (g.Name)
        {
            case "btnInterstitial": HostCalls.For(Runtime).ShowBaiAD(); break;
            case "btnRewarded": GameManager.getInstance().ShowRewardedAd(); break;
            case "btnBack": Runtime.Scenes.Load("MainMenu"); break;
        }
    }

    /// <summary>The host's answer lands here when this scene has a "sceneContainer".</summary>
    public void ShowRewardedAd_CallBack(string str) => HostCalls.For(Runtime).Recent.Add("ShowRewardedAd_CallBack(" + str + ")");
}
