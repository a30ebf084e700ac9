using System.Collections;
using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The opening comic: five pictures fade in one after the other on a fixed timetable, the doorbell
/// rings, the two speak in bubbles, and the screen fades to black. The first complete viewing goes
/// on to the tutorial, later ones back to the level select. Leaving early stores nothing.
/// </summary>
public sealed class CutScene : ComicScene
{
    const int LastPicture = 4;

    protected override string PlayedKey => Keys.StartCutPlayed;

    protected override string NextScene(bool seenBefore) => seenBefore ? "LevelMenu" : "Level0";

    protected override void Begin()
    {
        GameManager.getInstance().playMusic("bgMorning", false);
        CollectPictures(LastPicture + 1);
        for (int i = 0; i < LastPicture; i++)
            PrepareBubble(Picture(i), "bubble", "startCut" + i.ToString(CultureInfo.InvariantCulture));
        PrepareBubble(Picture(LastPicture), "bubble0", "startCut4_0");
        PrepareBubble(Picture(LastPicture), "bubble1", "startCut4_1");
        firstStep();
    }

    void firstStep()
    {
        FadeIn(n);
        After(2f, () =>
        {
            showBubble();
            After(2f, () =>
            {
                ringBell();
                StartRoutine(nameof(step2));
            });
        });
    }

    void ringBell()
    {
        var bell = Runtime.Find("dingdong");
        if (bell?.GetComponent<Image>() is { } img)
        {
            img.Enabled = true;
            bell.Transform.LocalMoveX(bell.Transform.LocalPosition.X + 100, 3f).SetDelay(0.2f);
            img.Fade(0f, 2f).SetDelay(0.2f);
        }
        GameManager.getInstance().playSfx("dingdong");
    }

    IEnumerator step2()
    {
        yield return Wait.Seconds(1);
        n++;
        FadeIn(n);
        GameManager.getInstance().playSfx("enman");
        After(1f, () =>
        {
            showBubble();
            StartRoutine(nameof(step3));
        });
    }

    IEnumerator step3()
    {
        yield return Wait.Seconds(1);
        n++;
        FadeIn(n);
        After(0.5f, () =>
        {
            GameManager.getInstance().playSfx("erman");
            showBubble();
            StartRoutine(nameof(step4));
        });
    }

    IEnumerator step4()
    {
        yield return Wait.Seconds(1);
        n++;
        FadeIn(n);
        GameManager.getInstance().playSfx("hiyou");
        After(1f, () =>
        {
            showBubble();
            StartRoutine(nameof(step5));
        });
    }

    IEnumerator step5()
    {
        yield return Wait.Seconds(2);
        n++;
        // Past full alpha on purpose: the last picture is opaque after half the fade.
        FadeIn(n, 2f);
        After(1f, () =>
        {
            GameManager.getInstance().playSfx("boysmile");
            showBubble();
        });
    }

    IEnumerator tutorial()
    {
        yield return Wait.Seconds(5);
        FadeOut(2f);
    }

    void showBubble()
    {
        var pic = Picture(n);
        if (pic == null) return;
        if (n < LastPicture)
        {
            ShowBubble(pic, "bubble");
            return;
        }
        ShowBubble(pic, "bubble0");
        After(2f, () =>
        {
            ShowBubble(pic, "bubble1");
            StartRoutine(nameof(tutorial));
        });
    }
}
