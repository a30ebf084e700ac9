/*
 * Pins down how text is measured, broken into lines, aligned, shrunk to fit and matched to fonts,
 * without opening a window. The tests share one font set and one renderer, and take box widths
 * from the renderer's own measurements, so they hold whatever font the machine has. Where layout
 * numbers are not enough, a test renders a bitmap and counts its inked pixels. The last test loads
 * the fixture scene to see which labels shrink by default.
 */
using SkiaSharp;
using SweetTrouble.Engine;
using SweetTrouble.Engine.Desktop;

namespace SweetTrouble.Desktop.Tests;

/// <summary>A fact that needs a font with Chinese glyphs; skipped with the package to install when there is none.</summary>
public sealed class CjkFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe runs once, when the first attribute is constructed, and its font set is disposed
    /// straight after. Later attributes reuse the answer.
    /// </summary>
    static readonly Lazy<bool> has = new(() => { using var f = new FontSet(); return f.HasCjk; });

    public CjkFactAttribute()
    {
        if (!has.Value) Skip = $"no font with Chinese glyphs is installed (install {FontSet.CjkFontPackage})";
    }
}

public class TextLayoutTests
{
    static readonly FontSet Fonts = new();
    static readonly TextRenderer Text = new(Fonts);

    /// <summary>
    /// A height of 0 leaves the box's width as the limit under test. The returned strings are the
    /// laid out lines from top to bottom.
    /// </summary>
    static string[] Lines(string text, float width) =>
        Text.Layout(new TextRequest(text, 20, width, 0, Wrap: true)).Lines.Select(l => l.Text).ToArray();

    [Theory]
    [InlineData("Hello world", new[] { "Hello world" })]
    [InlineData("one two three four five six seven", new[] { "one two three", "four five six", "seven" })]
    [InlineData("first\nsecond", new[] { "first", "second" })]
    public void Latin_text_breaks_at_spaces_when_it_outgrows_the_box(string text, string[] expected)
    {
        // A box as wide as the widest expected line: what fits stays together, the rest moves down.
        float width = expected.Max(l => Text.Measure(l, 20)) + 1;
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Chinese_breaks_between_any_two_characters_and_punctuation_stays_with_its_character()
    {
        // Three characters fit, with one pixel to spare for rounding. The text has nine, so it
        // needs three lines or more.
        float width = Text.Measure("你好世", 20) + 1;
        var lines = Lines("你好世界，再见朋友", width);
        Assert.True(lines.Length >= 3, string.Join("|", lines));
        Assert.Equal("你好世界，再见朋友", string.Concat(lines));
        Assert.DoesNotContain(lines, l => l.StartsWith('，'));
        // A line may be wider than the box in one case: a single character together with the comma
        // that must not leave it.
        Assert.All(lines, l => Assert.True(Text.Measure(l, 20) <= width || l.Length == 2 && l.EndsWith('，'), l));
    }

    [Fact]
    public void A_word_wider_than_the_box_is_broken_rather_than_spilling_out()
    {
        // Six letters fit, so 26 letters need at least four lines. Joining the lines again shows
        // that no letter is lost and no hyphen added.
        float width = Text.Measure("abcdef", 20);
        var lines = Lines("abcdefghijklmnopqrstuvwxyz", width);
        Assert.True(lines.Length >= 4);
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", string.Concat(lines));
        Assert.All(lines, l => Assert.True(Text.Measure(l, 20) <= width + 0.5f, l));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Alignment_places_the_text_inside_its_box(float ax, float ay)
    {
        var layout = Text.Layout(new TextRequest("Sweet", 30, 400, 200, ax, ay));
        var line = Assert.Single(layout.Lines);
        Assert.Equal((400 - line.Width) * ax, line.X, 1);
        Assert.Equal((200 - layout.ContentHeight) * ay, layout.Top, 1);
    }

    [CjkFact]
    public void Chinese_characters_come_from_a_fallback_face_and_draw_as_real_glyphs()
    {
        var face = Fonts.ForCodepoint('你');
        using var probe = new SKFont(face);
        Assert.True(probe.ContainsGlyph('你'));
        // The string splits where the face changes: "Hi " with its space is one run and the two
        // Chinese characters are the other.
        Assert.Equal(2, Fonts.Runs("Hi 你好").Count());

        // Missing glyphs all draw the same box; real ones differ from each other.
        using var a = Text.Render(new TextRequest("你", 40), out _);
        using var b = Text.Render(new TextRequest("好", 40), out _);
        Assert.NotEqual(Ink(a), Ink(b));
    }

    /// <summary>
    /// Turns a bitmap into one string, row by row, with # where a pixel is more than half opaque.
    /// Two glyphs can then be compared as plain text.
    /// </summary>
    static string Ink(SKBitmap b) => string.Concat(Enumerable.Range(0, b.Height).SelectMany(y => Enumerable.Range(0, b.Width).Select(x => b.GetPixel(x, y).Alpha > 128 ? '#' : '.')));

    [Fact]
    public void A_font_file_that_cannot_be_read_falls_back_to_the_system_font_with_a_warning()
    {
        var log = new Log { Console = null };
        using var fonts = new FontSet("/nonexistent/font.ttf", log);
        Assert.True(log.Contains("/nonexistent/font.ttf"));
        // A width above 10 for three letters at size 20 shows that a working face took the place
        // of the missing file.
        Assert.True(new TextRenderer(fonts).Measure("abc", 20) > 10);
    }

    // Button captions at the window sizes where they once wrapped and spilled (scale 0.625 is an
    // 800-pixel-wide window), a caption that already fits, and a single word wider than its box.
    [Theory]
    [InlineData("Watch the Intro", 28 * 0.625f, 220 * 0.625f, 58 * 0.625f, true)]
    [InlineData("Watch the Intro", 28 * 0.78125f, 220 * 0.78125f, 58 * 0.78125f, true)]
    [InlineData("Tutorial", 28f, 220f, 58f, false)]
    [InlineData("spider_giant", 28f, 120f, 80f, true)]
    public void A_fitted_text_shrinks_until_it_fits_its_box_on_whole_words(string text, float size, float w, float h, bool shrinks)
    {
        var r = new TextRequest(text, size, w, h, 0.5f, 0.5f, Wrap: true, Bold: true, Fit: true);
        var layout = Text.Layout(r);
        float fitted = Text.FitSize(r);
        Assert.Equal(shrinks, fitted < size);
        // Shrinking has a floor, a fixed share of the asked size. These cases must fit before they
        // reach it.
        Assert.True(fitted >= size * TextRenderer.MinFitScale);
        Assert.Single(layout.Lines);
        Assert.Equal(text, layout.Lines[0].Text);
        Assert.True(layout.Lines[0].Width <= w, $"{layout.Lines[0].Width} > {w}");
        Assert.True(layout.ContentHeight <= h);
        // Not smaller than it has to be: a size a pixel up no longer fits.
        if (shrinks) Assert.True(Text.Measure(text, fitted + 1, bold: true) > w);
        // Drawn at the fitted size too: the picture's edges stay clear, nothing is cut off.
        using var bitmap = Text.Render(r, out _);
        // Counts the inked pixels in one column. An empty first and last column means that no
        // glyph was cut at the side of the picture.
        int Ink(int x) => Enumerable.Range(0, bitmap.Height).Count(y => bitmap.GetPixel(x, y).Alpha > 40);
        Assert.Equal(0, Ink(0));
        Assert.Equal(0, Ink(bitmap.Width - 1));
    }

    [Fact]
    public void A_text_that_cannot_fit_even_at_half_size_stops_shrinking_there_and_wraps()
    {
        var r = new TextRequest("one two three four five six seven eight", 30, 60, 40, Wrap: true, Fit: true);
        // 30 shrinks to 15, half of the asked size, and stops although the text is still too wide
        // for 60. Wrapping takes over from there.
        Assert.Equal(15, Text.FitSize(r), 3);
        Assert.True(Text.Layout(r).Lines.Count > 1);
        // With fitting off and no box, the asked size comes back unchanged.
        Assert.Equal(30, Text.FitSize(r with { Fit = false, BoxWidth = 0, BoxHeight = 0 }));
    }

    [Fact]
    public void Only_a_button_caption_or_a_label_marked_to_shrink_fits_by_default()
    {
        using var f = new Fixture();
        Assert.True(f.Runtime.Scenes.LoadNow("fixture"));
        var caption = f.Runtime.Find("txtPlay")!.GetComponent<Label>()!;
        var plain = f.Runtime.Find("txtHello")!.GetComponent<Label>()!;
        Assert.True(caption.ShrinksToFit);
        Assert.False(plain.ShrinksToFit);
        // An explicit setting wins over the default in both directions, so each label is switched
        // to the opposite of how it began.
        plain.Fit = TextFit.Shrink;
        caption.Fit = TextFit.Overflow;
        Assert.True(plain.ShrinksToFit);
        Assert.False(caption.ShrinksToFit);
    }
}
