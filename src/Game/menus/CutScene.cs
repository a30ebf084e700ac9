using System.Collections;
using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The opening comic: five pictures fade in one after the other on a fixed timetable, the doorbell
/// rings, the two speak in bubbles, and the screen fades to black. The first complete viewing goes
/// on to the tutorial, later ones back to the level select. Leaving early stores nothing.
/// </summary>
public sealed class CutScene : Component
{
    [RuntimeOnly] public List<Image> pics = new();
    [RuntimeOnly] public int n;

    const int LastPicture = 4;

    // A level left from its pause panel or an open dialog hands over a stopped clock; a menu
    // that waited on it would never fade in.
    protected override void Awake() => Runtime.Time.Scale = 1;

    protected override void Start()
    {
        Localization.Instance?.SetLanguage(GameData.getInstance().GetSystemLaguage());
        GameManager.getInstance().playMusic("bgMorning", false);

        for (int i = 0; ; i++)
        {
            var pic = Runtime.Find("pic" + i.ToString(CultureInfo.InvariantCulture));
            if (pic == null) break;
            if (pic.GetComponent<Image>() is { } img)
            {
                pics.Add(img);
                img.Color = new Color(1, 1, 1, 0);
            }
            if (i < LastPicture) PrepareBubble(pic, "bubble", "startCut" + i.ToString(CultureInfo.InvariantCulture));
            else
            {
                PrepareBubble(pic, "bubble0", "startCut4_0");
                PrepareBubble(pic, "bubble1", "startCut4_1");
                break;
            }
        }
        firstStep();
    }

    static void PrepareBubble(SceneObject pic, string name, string key)
    {
        var bubble = pic.Transform.Find(name)?.Owner;
        if (bubble == null) return;
        if (bubble.GetComponent<Image>() is { } img) img.Enabled = false;
        if (bubble.Transform.Find("Text")?.Owner.GetComponent<Label>() is { } text)
        {
            text.Enabled = false;
            text.Text = Localization.Get(key);
        }
    }

    void After(float seconds, Action action) => StartRoutine(Util.DelayToInvokeDo(action, seconds));

    void FadeIn(int index, float alpha = 1f)
    {
        if (index < pics.Count) pics[index].Fade(alpha, 1f);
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
                StartRoutine("step2");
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
            StartRoutine("step3");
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
            StartRoutine("step4");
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
            StartRoutine("step5");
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
        var mask = Runtime.Find("mask")?.GetComponent<Image>();
        if (mask == null)
        {
            finish();
            yield break;
        }
        mask.Enabled = true;
        mask.Color = Color.Clear;
        mask.Fade(1f, 2f).OnComplete(finish);
    }

    void finish()
    {
        bool seen = StoredValues.GetInt(Runtime, Keys.StartCutPlayed) == 1;
        Runtime.Scenes.Load(seen ? "LevelMenu" : "Level0");
        Runtime.Settings.SetInt(Keys.StartCutPlayed, 1);
    }

    void showBubble()
    {
        var pic = n < pics.Count ? pics[n].Owner : Runtime.Find("pic" + n.ToString(CultureInfo.InvariantCulture));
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
            StartRoutine("tutorial");
        });
    }

    static void ShowBubble(SceneObject pic, string name)
    {
        var bubble = pic.Transform.Find(name)?.Owner;
        if (bubble == null) return;
        if (bubble.GetComponent<Image>() is { } img) img.Enabled = true;
        if (bubble.GetComponentInChildren<Label>(true) is { } text) text.Enabled = true;
    }
}
