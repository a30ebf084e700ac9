using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The one-second black fade the menus run in and out of every scene: a full-screen image whose
/// alpha a value tween drives, calling back by method name as the menus' tween messages do.
/// </summary>
public static class MenuFade
{
    public const float Seconds = 1f;

    /// <summary>Fades <paramref name="mask"/> from black to clear, then hides it.</summary>
    public static void In(Component owner, Image? mask, bool ignoreTimeScale)
    {
        if (mask == null) return;
        mask.Owner.SetActive(true);
        mask.Color = Color.Black;
        Tween.Value(1f, 0f, Seconds, v => owner.Owner.SendMessage("OnUpdateTween", v))
            .SetEase(Ease.Linear).SetUpdate(ignoreTimeScale).SetTarget(mask.Owner)
            .OnComplete(() => owner.Owner.SendMessage("fadeOutOver"));
    }

    /// <summary>
    /// Fades to black and then loads <paramref name="sceneName"/>. False (and nothing done) while
    /// the mask is showing, so a second tap during a fade starts nothing.
    /// </summary>
    public static bool Out(Component owner, Image? mask, string sceneName, bool ignoreTimeScale)
    {
        // A scene this build does not have would leave the screen black after the fade.
        if (!owner.Runtime.Scenes.Exists(sceneName))
        {
            owner.Runtime.Log.Once(LogLevel.Warning, "noscene:" + sceneName, $"Scene '{sceneName}' is not in this build; staying here");
            return false;
        }
        if (mask == null)
        {
            owner.Runtime.Log.Once(LogLevel.Warning, "nomask:" + owner.Owner.Name, $"'{owner.Owner.Name}' has no fade mask; scenes change without a fade");
            owner.Runtime.Scenes.Load(sceneName);
            return true;
        }
        if (mask.Owner.ActiveSelf) return false;
        mask.Owner.SetActive(true);
        mask.Color = Color.Clear;
        Tween.Value(0f, 1f, Seconds, v => owner.Owner.SendMessage("OnUpdateTween", v))
            .SetEase(Ease.Linear).SetUpdate(ignoreTimeScale).SetTarget(mask.Owner)
            .OnComplete(() => owner.Owner.SendMessage("fadeInOver", sceneName));
        return true;
    }
}
