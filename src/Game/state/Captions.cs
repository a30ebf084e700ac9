using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>One caption as it shows: centre in canvas pixels (origin lower-left, y up).</summary>
public readonly record struct CaptionView(string Sound, string Text, CaptionStyle Style, Vector2 Centre);

/// <summary>
/// Subtitles for sounds. When the sound manager plays a sound X and the text table has the key
/// "caption_X", the text shows for as long as X plays (at least <see cref="MinSeconds"/>), in the
/// current language: speech in a bubble over its speaker, other sounds as a line at the bottom.
/// Adding a caption is data only: the key in both language files, and a line in
/// "sound/captions.txt" when the style is not the default (see <see cref="CaptionStyles"/>).
/// The captions live on a canvas object of their own, made in the scene on first use.
/// </summary>
public sealed class Captions : Component
{
    public const string KeyPrefix = "caption_";
    public const string ObjectName = "captions";

    /// <summary>The shortest a caption stays, so a short sound can still be read.</summary>
    public const float MinSeconds = 1.5f;

    const float FontSize = 24;
    const float MaxWidth = 460;
    const float Margin = 12;

    sealed class Shown
    {
        public required string Sound;
        public required CaptionStyle Style;
        public required SceneObject Box;
        public required Label Label;
        public AudioSource? Source;
        public int Generation;
        public SceneObject? Speaker;
        public float Until;
        public float MinUntil;
        public string MeasuredText = "";
        public Vector2 Size;
    }

    readonly List<Shown> shown = new();

    /// <summary>
    /// Set by a scene that draws its speech itself, as the comics do in their bubbles: a voice there
    /// gets no second bubble over the picture, while notes of other sounds still show.
    /// </summary>
    public bool SpeechDrawn { get; set; }

    /// <summary>Whether captions are on: the stored "captions" setting, on unless set to 0.</summary>
    public static bool On(Runtime rt) => rt.Settings.GetInt(Keys.captions, 1) != 0;

    /// <summary>The texts showing now, in the current language.</summary>
    public IEnumerable<string> Texts => shown.Select(s => s.Label.Text);

    /// <summary>What shows now: each caption's sound, text, style and centre in canvas pixels.</summary>
    public IReadOnlyList<CaptionView> Current =>
        shown.Select(s => new CaptionView(s.Sound, s.Label.Text, s.Style, new Vector2(s.Box.Transform.LocalPosition.X, s.Box.Transform.LocalPosition.Y) + Owner.GetComponent<Canvas>()!.ReferenceResolution / 2)).ToList();

    /// <summary>
    /// Shows the caption of <paramref name="sound"/> if it has one: while <paramref name="source"/>
    /// plays, or for the clip's length when nothing plays it (effects off, no sound device), over
    /// <paramref name="speaker"/> when given, else at the bottom.
    /// </summary>
    public static void ForSound(string sound, AudioClip? clip, AudioSource? source, SceneObject? speaker)
    {
        var rt = Runtime.Current;
        if (rt == null || !On(rt)) return;
        var key = KeyPrefix + sound;
        if (Localization.Instance is not { } table || !table.Has(key)) return;
        Host(rt).Show(sound, table.GetString(key), clip?.Length ?? 0, source, speaker);
    }

    /// <summary>The captions of the current scene, made on first use.</summary>
    public static Captions Host(Runtime rt)
    {
        if (rt.Find(ObjectName)?.GetComponent<Captions>() is { } c) return c;
        var o = new SceneObject(ObjectName, rt);
        var canvas = o.AddComponent<Canvas>();
        // Over the level's own UI and its dialogs: a voice line explains what happens behind them.
        canvas.SortOrder = 1000;
        return o.AddComponent<Captions>();
    }

    void Show(string sound, string text, float seconds, AudioSource? source, SceneObject? speaker)
    {
        var style = CaptionStyles.For(Runtime.Assets, sound, text);
        if (SpeechDrawn && style != CaptionStyle.Note) return;
        // A speaker says one thing at a time: a new line over them replaces the one still showing.
        if (speaker != null)
            foreach (var other in shown.Where(x => x.Sound != sound && ReferenceEquals(x.Speaker, speaker)).ToList())
            {
                Runtime.Destroy(other.Box);
                shown.Remove(other);
            }
        // The same sound again takes over its caption rather than stacking a copy.
        var s = shown.Find(x => x.Sound == sound);
        if (s == null)
        {
            var (box, label) = Make(style);
            s = new Shown { Sound = sound, Style = style, Box = box, Label = label };
            shown.Add(s);
        }
        float now = Runtime.Time.UnscaledElapsed;
        s.Label.Text = text;
        s.Source = source;
        s.Generation = source?.Generation ?? 0;
        s.Speaker = speaker;
        s.MinUntil = now + MinSeconds;
        s.Until = now + MathF.Max(seconds, MinSeconds);
        Layout();
    }

    (SceneObject Box, Label Label) Make(CaptionStyle style)
    {
        var box = new SceneObject("caption", Runtime);
        box.Transform.SetParent(Transform, false);
        var image = box.AddComponent<Image>();
        image.RaycastTarget = false;
        var look = Look(style);
        if (look.Sprite != null) image.Sprite = Sprite.FromAsset(Runtime.Assets, look.Sprite);
        image.Color = look.Fill;
        var text = new SceneObject("text", Runtime);
        text.Transform.SetParent(box.Transform, false);
        var label = text.AddComponent<Label>();
        label.FontSize = FontSize;
        label.Color = look.Ink;
        label.FontStyle = style == CaptionStyle.Dark ? FontStyle.Bold : FontStyle.Normal;
        return (box, label);
    }

    readonly record struct CaptionLook(string? Sprite, Color Fill, Color Ink);

    static CaptionLook Look(CaptionStyle style) => style switch
    {
        CaptionStyle.Gentle => new("fx/caption_gentle", Color.White, Color.Parse("#a0485eff")),
        CaptionStyle.Dark => new("fx/caption_dark", Color.White, Color.Parse("#f1e6ffff")),
        CaptionStyle.Note => new(null, Color.Parse("#2a1f2ccc"), Color.Parse("#fff8eeff")),
        _ => new("fx/caption_speech", Color.White, Color.Parse("#6b4339ff")),
    };

    protected override void LateUpdate()
    {
        float now = Runtime.Time.UnscaledElapsed;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var s = shown[i];
            if (now < s.MinUntil || Sounding(s, now)) continue;
            Runtime.Destroy(s.Box);
            shown.RemoveAt(i);
        }
        foreach (var s in shown)
            if (Localization.Instance is { } table) s.Label.Text = table.GetString(KeyPrefix + s.Sound);
        Layout();
    }

    // A source that was stopped, or reused for another sound, ends its caption.
    static bool Sounding(Shown s, float now) => s.Source.Alive()
        ? s.Source.IsPlaying && s.Source.Generation == s.Generation
        : now < s.Until;

    void Layout()
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas == null) return;
        var size = canvas.ReferenceResolution;
        float bottom = shown.Count == 0 ? Margin : Floor(canvas);
        foreach (var s in shown)
        {
            bool bubble = s.Style != CaptionStyle.Note;
            if (s.MeasuredText != s.Label.Text)
            {
                s.MeasuredText = s.Label.Text;
                s.Size = Measure(s.Label.Text, s.Style);
                s.Box.GetComponent<RectTransform>()!.SizeDelta = s.Size;
                // The bubble's tail takes its lowest fifth; the text sits in the body above it.
                s.Label.RectTransform.SizeDelta = new Vector2(s.Size.X - 36, bubble ? s.Size.Y * 0.8f - 20 : s.Size.Y - 12);
                s.Label.Transform.LocalPosition = new Vector3(0, bubble ? s.Size.Y * 0.1f : 0, 0);
            }
            var box = s.Size;

            Vector2 centre;
            if (bubble && Over(s.Speaker, canvas) is { } top) centre = new Vector2(top.X + box.X * 0.3f, top.Y + box.Y / 2);
            else
            {
                centre = new Vector2(size.X / 2, bottom + box.Y / 2);
                bottom += box.Y + 6;
            }
            centre.X = Math.Clamp(centre.X, Margin + box.X / 2, size.X - Margin - box.X / 2);
            centre.Y = Math.Clamp(centre.Y, Margin + box.Y / 2, size.Y - Margin - box.Y / 2);
            s.Box.Transform.LocalPosition = new Vector3(centre - size / 2, 0);
        }
    }

    RectTransform? bar;
    bool barSought;

    /// <summary>
    /// Where the bottom line starts: on top of the item bar while it is out, so a note never hides
    /// a slot the player is about to drag from; at the bottom margin when the bar is folded away.
    /// </summary>
    float Floor(Canvas canvas)
    {
        if (!barSought)
        {
            barSought = true;
            bar = Runtime.Find("items")?.GetComponent<UIItemBar>()?.Owner.GetComponent<RectTransform>();
        }
        if (!bar.Alive() || !bar.Owner.ActiveInHierarchy || bar.Canvas is not { } barCanvas) return Margin;
        var screenSize = Runtime.Input.ScreenSize;
        float top = canvas.ScreenToCanvas(barCanvas.CanvasToScreen(new Vector2(0, bar.CanvasRect.YMax), screenSize), screenSize).Y;
        return Math.Clamp(top + 6, Margin, canvas.ReferenceResolution.Y / 3);
    }

    /// <summary>The top of the speaker's picture in canvas pixels, or null when it cannot be placed.</summary>
    Vector2? Over(SceneObject? speaker, Canvas canvas)
    {
        if (!speaker.Alive() || Camera.Main(Runtime) is not { } cam) return null;
        var p = speaker.Transform.Position;
        if (speaker.GetComponent<Renderer>() is { Sprite: not null } r) p = new Vector3(r.Bounds.Center.X, r.Bounds.YMax, p.Z);
        var screenSize = Runtime.Input.ScreenSize;
        return canvas.ScreenToCanvas(cam.WorldToScreen(p, screenSize), screenSize);
    }

    /// <summary>The box a text needs at the caption's font size: Chinese characters are about square, Latin ones about half as wide.</summary>
    static Vector2 Measure(string text, CaptionStyle style)
    {
        float longest = 0, lines = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = 0;
            // Wide punctuation ("……", "～") takes a full square too.
            foreach (var ch in line) w += ch >= 0x2000 ? FontSize : FontSize * 0.55f;
            float inner = MaxWidth - 36;
            lines += MathF.Max(1, MathF.Ceiling(w / inner));
            longest = MathF.Max(longest, MathF.Min(w, inner));
        }
        float width = MathF.Max(style == CaptionStyle.Note ? 160 : 180, longest + 44);
        float height = lines * FontSize * 1.3f + 16;
        return style == CaptionStyle.Note ? new Vector2(width, height) : new Vector2(width, (height + 20) / 0.8f);
    }
}
