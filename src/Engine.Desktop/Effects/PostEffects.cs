using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// How one pass of a camera look is drawn: its kind, the time, and its numbers (what each holds is
/// written on each shader). A wave's numbers in <see cref="Warp"/> bend the picture as it is read,
/// so a wave and the look after it cost one pass. <see cref="Cover"/> is an even colour laid over the
/// whole picture after it was drawn (premultiplied colour, alpha in W), for a look that takes one.
/// </summary>
public readonly record struct EffectSettings(ImageEffectKind Kind, float Time, Vector4 P0, Vector4 P1 = default, Vector4 P2 = default, Vector4 Warp = default,
    Vector4 Cover = default)
{
    public bool Warped => Warp.X > 0;
}

/// <summary>
/// Camera looks as full-screen shader passes, or, for a look that only changes colours, as the
/// shader the camera's pictures are drawn with. Each look compiles on first use; one that does
/// not compile is logged once and from then on drawn as no effect.
/// </summary>
public sealed class PostEffects : IDisposable
{
    sealed class Program
    {
        public Shader Shader;
        public bool Valid;
        public int Time, Resolution, P0, P1, P2, Warp, Origin, Cover;
    }

    /// <summary>
    /// How a look's shader is built: a pass over the picture, the same read through a wave, drawn with
    /// the pictures, over a kept picture, its blur made once, or a pass reading that blur (through a
    /// wave or not).
    /// </summary>
    enum Variant { Pass, Warped, Drawn, Kept, Blur, OverBlur, OverBlurWarped }

    readonly Dictionary<(ImageEffectKind, Variant), Program> programs = new();
    readonly Log log;

    public PostEffects(Log log) => this.log = log;

    /// <summary>Replaces a look's shader source (tests use it to prove a broken shader falls back).</summary>
    public Func<ImageEffectKind, string> Source { get; set; } = EffectShaders.Source;

    /// <summary>Compiles every look now, so the first use in a level does not stall a frame.</summary>
    public void Warm()
    {
        foreach (var k in Enum.GetValues<ImageEffectKind>()) Get(k, k == ImageEffectKind.Wave ? Variant.Warped : Variant.Pass);
        Get(ImageEffectKind.Dream, Variant.Warped);
        Get(ImageEffectKind.OldFilm, Variant.Drawn);
        Get(ImageEffectKind.OldFilm, Variant.Kept);
        Get(ImageEffectKind.Dream, Variant.Blur);
        Get(ImageEffectKind.Dream, Variant.OverBlur);
        Get(ImageEffectKind.Dream, Variant.OverBlurWarped);
    }

    /// <summary>
    /// Whether the look's pass lays <see cref="EffectSettings.Cover"/> over the picture it reads:
    /// those whose every read of the picture is a weighted sum with weights adding to 1, so an even
    /// colour over the picture is that colour at every read, and laying it over the sum is exact.
    /// </summary>
    public static bool TakesCover(ImageEffectKind kind) => kind is ImageEffectKind.Wave or ImageEffectKind.Dream;

    /// <summary>Whether the look can be drawn as a pass, read through a wave's bend or not.</summary>
    public bool IsAvailable(ImageEffectKind kind, bool warped = false) => Get(kind, warped ? Variant.Warped : Variant.Pass).Valid;

    /// <summary>Whether the look can be drawn with the pictures themselves, with no pass.</summary>
    public bool CanDrawWithPictures(ImageEffectKind kind) => kind == ImageEffectKind.OldFilm && Get(kind, Variant.Drawn).Valid;

    /// <summary>
    /// Whether the look's blur can be made once for a still picture (<see cref="DrawBlur"/>) and
    /// then read in one tap a frame (<see cref="DrawOverBlur"/>).
    /// </summary>
    public bool CanKeepBlur(ImageEffectKind kind, bool warped) =>
        kind == ImageEffectKind.Dream && Get(kind, Variant.Blur).Valid && Get(kind, warped ? Variant.OverBlurWarped : Variant.OverBlur).Valid;

    /// <summary>Draws the look's blur of <paramref name="source"/> into the current target.</summary>
    public void DrawBlur(in EffectSettings e, Texture2D source, int width, int height) =>
        Pass(Get(e.Kind, Variant.Blur), e, source, width, height);

    /// <summary>Draws the look over <paramref name="blurred"/>, what <see cref="DrawBlur"/> made of its picture.</summary>
    public void DrawOverBlur(in EffectSettings e, Texture2D blurred, int width, int height) =>
        Pass(Get(e.Kind, e.Warped ? Variant.OverBlurWarped : Variant.OverBlur), e, blurred, width, height);

    /// <summary>Whether the look can also be drawn over a kept picture of the pictures drawn without it.</summary>
    public bool CanDrawOverKept(ImageEffectKind kind) => CanDrawWithPictures(kind) && Get(kind, Variant.Kept).Valid;

    /// <summary>
    /// Until <see cref="EndWithPictures"/>, everything drawn goes through the look. <paramref name="origin"/>
    /// is the picture's lower left corner in window pixels, y up, as the shader sees its pixels.
    /// </summary>
    public void BeginWithPictures(in EffectSettings e, int width, int height, Vector2 origin)
    {
        var p = Get(e.Kind, Variant.Drawn);
        Begin(p, e, width, height);
        Raylib.SetShaderValue(p.Shader, p.Origin, origin, ShaderUniformDataType.Vec2);
    }

    public static void EndWithPictures() => Raylib.EndShaderMode();

    /// <summary>
    /// Draws <paramref name="source"/>'s <paramref name="from"/> at <paramref name="to"/> through the look as
    /// if its pixels had been drawn with it, <see cref="BeginWithPictures"/>'s way; every pixel comes out opaque.
    /// </summary>
    public void DrawOverKept(in EffectSettings e, Texture2D source, Rectangle from, Rectangle to, int width, int height, Vector2 origin, Raylib_cs.Color? tint = null)
    {
        var p = Get(e.Kind, Variant.Kept);
        Begin(p, e, width, height);
        Raylib.SetShaderValue(p.Shader, p.Origin, origin, ShaderUniformDataType.Vec2);
        // The tint multiplies the kept pixels before the look changes their colours, as a draw's own would.
        Raylib.DrawTexturePro(source, from, to, Vector2.Zero, 0, tint ?? Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Draws <paramref name="source"/> through the look into the current target; false when the look is unavailable.</summary>
    public bool Draw(in EffectSettings e, Texture2D source, int width, int height)
    {
        var p = Get(e.Kind, e.Warped ? Variant.Warped : Variant.Pass);
        if (!p.Valid) return false;
        Pass(p, e, source, width, height);
        return true;
    }

    static void Pass(Program p, in EffectSettings e, Texture2D source, int width, int height)
    {
        Begin(p, e, width, height);
        // Every look's pixels are opaque, so blending them would only read back what they replace.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: a negative source height keeps the picture
        // upright, and the shader's texture coordinates then have y up, as the effects' numbers do.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    static void Begin(Program p, in EffectSettings e, int width, int height)
    {
        Raylib.BeginShaderMode(p.Shader);
        Raylib.SetShaderValue(p.Shader, p.Time, e.Time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(p.Shader, p.P0, e.P0, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.P1, e.P1, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.P2, e.P2, ShaderUniformDataType.Vec4);
        if (e.Warped) Raylib.SetShaderValue(p.Shader, p.Warp, e.Warp, ShaderUniformDataType.Vec4);
        // Set every time, cover or not: a program keeps its last value.
        if (p.Cover >= 0) Raylib.SetShaderValue(p.Shader, p.Cover, e.Cover, ShaderUniformDataType.Vec4);
    }

    Program Get(ImageEffectKind kind, Variant variant)
    {
        if (programs.TryGetValue((kind, variant), out var p)) return p;
        p = new Program();
        string source;
        try
        {
            source = Source(kind);
            source = variant switch
            {
                Variant.Warped => WithDefine(source, "WARP"),
                Variant.Drawn => WithDefine(source, "DRAWN"),
                Variant.Kept => WithDefine(WithDefine(source, "OPAQUE"), "DRAWN"),
                Variant.Blur => WithDefine(source, "BLUR"),
                Variant.OverBlur => WithDefine(source, "BLUR_KEPT"),
                Variant.OverBlurWarped => WithDefine(WithDefine(source, "BLUR_KEPT"), "WARP"),
                _ => source,
            };
        }
        catch (Exception e) { source = ""; log.Warning($"Image effect {kind} has no shader: {e.Message}"); }
        if (source.Length > 0)
        {
            p.Shader = Raylib.LoadShaderFromMemory(null, source);
            // A failed compile leaves the default shader (or none) behind; either way this look is off.
            p.Valid = Raylib.IsShaderValid(p.Shader) && p.Shader.Id != Rlgl.GetShaderIdDefault();
            if (p.Valid)
            {
                p.Time = Raylib.GetShaderLocation(p.Shader, "time");
                p.Resolution = Raylib.GetShaderLocation(p.Shader, "resolution");
                p.P0 = Raylib.GetShaderLocation(p.Shader, "p0");
                p.P1 = Raylib.GetShaderLocation(p.Shader, "p1");
                p.P2 = Raylib.GetShaderLocation(p.Shader, "p2");
                p.Warp = Raylib.GetShaderLocation(p.Shader, "warp");
                p.Origin = Raylib.GetShaderLocation(p.Shader, "origin");
                p.Cover = Raylib.GetShaderLocation(p.Shader, "cover");
            }
        }
        if (!p.Valid) log.Once(LogLevel.Error, "shader:" + kind, $"The {kind} image effect's shader did not compile; drawing without it");
        programs[(kind, variant)] = p;
        return p;
    }

    // Right after the version line, which must stay first.
    static string WithDefine(string source, string name)
    {
        int line = source.IndexOf('\n');
        return line < 0 ? source : source.Insert(line + 1, $"#define {name}\n");
    }

    public void Dispose()
    {
        foreach (var p in programs.Values)
            if (p.Valid) Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}
