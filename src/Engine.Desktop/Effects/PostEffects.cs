using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// How one pass of a camera look is drawn: its kind, the time, and its numbers (what each holds is
/// written on each shader). A wave's numbers in <see cref="Warp"/> bend the picture as it is read,
/// so a wave and the look after it cost one pass.
/// </summary>
public readonly record struct EffectSettings(ImageEffectKind Kind, float Time, Vector4 P0, Vector4 P1 = default, Vector4 P2 = default, Vector4 Warp = default)
{
    public bool Warped => Warp.X > 0;
}

/// <summary>
/// Full-screen shader passes. Each look compiles on first use; one that does not compile is
/// logged once and from then on drawn as no effect.
/// </summary>
public sealed class PostEffects : IDisposable
{
    sealed class Program
    {
        public Shader Shader;
        public bool Valid;
        public int Time, Resolution, P0, P1, P2, Warp;
    }

    readonly Dictionary<(ImageEffectKind, bool Warped), Program> programs = new();
    readonly Log log;

    public PostEffects(Log log) => this.log = log;

    /// <summary>Replaces a look's shader source (tests use it to prove a broken shader falls back).</summary>
    public Func<ImageEffectKind, string> Source { get; set; } = EffectShaders.Source;

    /// <summary>Compiles every look now, so the first use in a level does not stall a frame.</summary>
    public void Warm()
    {
        foreach (var k in Enum.GetValues<ImageEffectKind>()) Get(k, k == ImageEffectKind.Wave);
        Get(ImageEffectKind.Dream, true);
    }

    /// <summary>Whether the look can be drawn, read through a wave's bend or not.</summary>
    public bool IsAvailable(ImageEffectKind kind, bool warped = false) => Get(kind, warped).Valid;

    /// <summary>Draws <paramref name="source"/> through the look into the current target; false when the look is unavailable.</summary>
    public bool Draw(in EffectSettings e, Texture2D source, int width, int height)
    {
        var p = Get(e.Kind, e.Warped);
        if (!p.Valid) return false;
        Raylib.BeginShaderMode(p.Shader);
        Raylib.SetShaderValue(p.Shader, p.Time, e.Time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(p.Shader, p.P0, e.P0, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.P1, e.P1, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.P2, e.P2, ShaderUniformDataType.Vec4);
        if (e.Warped) Raylib.SetShaderValue(p.Shader, p.Warp, e.Warp, ShaderUniformDataType.Vec4);
        // Render textures are stored bottom row first: a negative source height keeps the picture
        // upright, and the shader's texture coordinates then have y up, as the effects' numbers do.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        return true;
    }

    Program Get(ImageEffectKind kind, bool warped)
    {
        if (programs.TryGetValue((kind, warped), out var p)) return p;
        p = new Program();
        string source;
        try { source = warped ? WithWarp(Source(kind)) : Source(kind); }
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
            }
        }
        if (!p.Valid) log.Once(LogLevel.Error, "shader:" + kind, $"The {kind} image effect's shader did not compile; drawing without it");
        programs[(kind, warped)] = p;
        return p;
    }

    // The bend is switched on right after the version line, which must stay first.
    static string WithWarp(string source)
    {
        int line = source.IndexOf('\n');
        return line < 0 ? source : source.Insert(line + 1, "#define WARP\n");
    }

    public void Dispose()
    {
        foreach (var p in programs.Values)
            if (p.Valid) Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}
