using System.Globalization;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// What the comics share: pictures "pic" + i that fade in, speech bubbles with their texts below
/// them, the closing fade on "mask" and the stored flag that marks the comic as seen. A comic seen
/// before can be skipped with a tap or the back key; the first viewing always plays whole, so the
/// story is told once before anyone can tap it away.
/// </summary>
public abstract class ComicScene : Component
{
    [RuntimeOnly] public List<Image> pics = new();
    [RuntimeOnly] public int n;

    /// <summary>Fade to black when a seen comic is skipped: short, so a skip feels immediate.</summary>
    public const float SkipFadeSeconds = 0.4f;

    bool skippable;
    bool leaving;

    /// <summary>The stored flag set to 1 when the comic has been played to its end.</summary>
    protected abstract string PlayedKey { get; }

    /// <summary>The scene the comic leads to, given whether it had been seen before this viewing.</summary>
    protected abstract string NextScene(bool seenBefore);

    /// <summary>Starts the comic's own timetable once the shared set-up is done.</summary>
    protected abstract void Begin();

    /// <summary>True when this viewing can be skipped: the comic had been seen when it started.</summary>
    public bool Skippable => skippable;

    // A level left from its pause panel or an open dialog hands over a stopped clock; a comic
    // that waited on it would never move.
    protected override void Awake() => Runtime.Time.Scale = 1;

    protected override void Start()
    {
        Localization.Instance?.SetLanguage(GameData.getInstance().GetSystemLaguage());
        // Read once: the flag this viewing stores at its end must not make it skippable.
        skippable = StoredValues.GetInt(Runtime, PlayedKey) == 1;
        SceneLookup.Anywhere(Runtime, "skipHint")?.SetActive(skippable);
        Captions.Host(Runtime).SpeechDrawn = true;
        Begin();
    }

    protected override void Update()
    {
        if (!skippable || leaving) return;
        if (Runtime.Input.PointerDown) skip();
    }

    /// <summary>The back key (Escape) skips a comic seen before, as a tap does.</summary>
    public void back()
    {
        if (skippable && !leaving) skip();
    }

    void skip()
    {
        StopAllRoutines();
        FadeOut(SkipFadeSeconds);
    }

    /// <summary>Finds "pic" + i for i = 0, 1, ... up to <paramref name="count"/> pictures, hidden, into <see cref="pics"/>.</summary>
    protected void CollectPictures(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var pic = Runtime.Find("pic" + i.ToString(CultureInfo.InvariantCulture));
            if (pic == null) break;
            if (pic.GetComponent<Image>() is { } img)
            {
                pics.Add(img);
                img.Color = new Color(1, 1, 1, 0);
            }
        }
    }

    /// <summary>The picture object at <paramref name="index"/>, found by name when it has no image.</summary>
    protected SceneObject? Picture(int index) =>
        index < pics.Count ? pics[index].Owner : Runtime.Find("pic" + index.ToString(CultureInfo.InvariantCulture));

    /// <summary>Hides the bubble <paramref name="name"/> of a picture and gives its label the text of <paramref name="key"/>.</summary>
    protected static void PrepareBubble(SceneObject? pic, string name, string key)
    {
        var bubble = pic?.Transform.Find(name)?.Owner;
        if (bubble == null) return;
        if (bubble.GetComponent<Image>() is { } img) img.Enabled = false;
        if (bubble.Transform.Find("Text")?.Owner.GetComponent<Label>() is { } text)
        {
            text.Enabled = false;
            text.Text = Localization.Get(key);
        }
    }

    protected static void ShowBubble(SceneObject? pic, string name)
    {
        var bubble = pic?.Transform.Find(name)?.Owner;
        if (bubble == null) return;
        if (bubble.GetComponent<Image>() is { } img) img.Enabled = true;
        if (bubble.GetComponentInChildren<Label>(true) is { } text) text.Enabled = true;
    }

    protected void FadeIn(int index, float alpha = 1f)
    {
        if (index < pics.Count) pics[index].Fade(alpha, 1f);
    }

    protected void After(float seconds, Action action) => StartRoutine(Util.DelayToInvokeDo(action, seconds));

    /// <summary>Fades "mask" to black in <paramref name="seconds"/> and then leaves the comic.</summary>
    protected void FadeOut(float seconds)
    {
        if (leaving) return;
        leaving = true;
        var mask = Runtime.Find("mask")?.GetComponent<Image>();
        if (mask == null)
        {
            finish();
            return;
        }
        mask.Enabled = true;
        mask.Color = Color.Clear;
        mask.Fade(1f, seconds).OnComplete(finish);
    }

    void finish()
    {
        bool seen = StoredValues.GetInt(Runtime, PlayedKey) == 1;
        Runtime.Scenes.Load(NextScene(seen));
        Runtime.Settings.SetInt(PlayedKey, 1);
    }
}
