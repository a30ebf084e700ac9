using System.Numerics;
using Raylib_cs;
using EColor = SweetTrouble.Engine.Color;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The few drawing calls everything else is made of. Textures hold premultiplied alpha, so every
/// tint is premultiplied too and the blend mode is the premultiplied one. Back faces are not
/// culled while the window draws, so a mirrored picture (a flip, a negative scale) still shows.
/// </summary>
public static class Painter
{
    public static Raylib_cs.Color Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new Raylib_cs.Color(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    public static Raylib_cs.Color Straight(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>While set, the draws below (and the scissor, blend and clear calls) are written into it instead of reaching the GPU.</summary>
    internal static DrawList? Recorder { get; set; }

    /// <summary>Names what the next draws belong to (a renderer, a UI element, an overlay), so a recorded frame can be matched with the last one.</summary>
    internal static void From(object source) => Recorder?.From(source);

    /// <summary>Limits drawing to a rectangle of the picture; (<paramref name="ox"/>, <paramref name="oy"/>) is the picture's corner in the target's pixels.</summary>
    internal static void BeginScissor(int x, int y, int width, int height, int ox, int oy)
    {
        if (Recorder is { } rec) rec.SetScissor(x, y, width, height);
        else Raylib.BeginScissorMode(x + ox, y + oy, width, height);
    }

    internal static void EndScissor()
    {
        if (Recorder is { } rec) rec.EndScissor();
        else Raylib.EndScissorMode();
    }

    internal static void BeginBlend(BlendMode mode)
    {
        if (Recorder is { } rec) rec.SetBlend(mode);
        else Raylib.BeginBlendMode(mode);
    }

    /// <summary>Marks the draws that follow as going through the camera's film (the caller has the film's shader on when not recording).</summary>
    internal static void SetLook(DrawLook look) => Recorder?.SetLook(look);

    internal static void EndBlend()
    {
        if (Recorder is { } rec) rec.SetBlend(BlendMode.Alpha);
        else Raylib.EndBlendMode();
    }

    /// <summary>Fills the scissor's rectangle (or the whole target) with an opaque colour.</summary>
    internal static void Clear(Raylib_cs.Color color)
    {
        if (Recorder is { } rec) rec.AddClear(color);
        else Raylib.ClearBackground(color);
    }

    /// <summary>
    /// Draws a texture region onto a quad given by its corners in drawing pixels (top-left,
    /// top-right, bottom-right, bottom-left of the picture) with texture coordinates in 0..1.
    /// <paramref name="flat"/>: the one colour the texture shows over that region, when it is one.
    /// </summary>
    public static void Quad(Texture2D texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvMin, Vector2 uvMax, Raylib_cs.Color tint, Raylib_cs.Color? flat = null)
    {
        if (Recorder is { } rec) rec.AddQuad(texture.Id, tl, tr, br, bl, uvMin, uvMax, tint, flat);
        else SubmitQuad(texture.Id, tl, tr, br, bl, uvMin, uvMax, tint);
    }

    internal static void SubmitQuad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, Raylib_cs.Color tint)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured triangle fan (a cut-out piece of a picture): points in drawing pixels with their texture coordinates.</summary>
    public static void Fan(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Raylib_cs.Color tint, Raylib_cs.Color? flat = null)
    {
        if (points.Length < 3) return;
        if (Recorder is { } rec) rec.AddFan(texture.Id, points, uvs, tint, flat);
        else SubmitFan(texture.Id, points, uvs, tint);
    }

    internal static void SubmitFan(uint texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Raylib_cs.Color tint)
    {
        // The batcher keys draws by mode and texture, and opening triangles after quads would start
        // a draw with the default texture: a fan given as triangles needs a batch of its own, and
        // those flushes cost more than a UI screen's pixels. Instead each pair of the fan's
        // triangles (0, i, i+1) and (0, i+1, i+2) goes in as the quad (0, i, i+1, i+2), which the
        // batcher splits along the same diagonal; an odd last triangle is a quad with its last
        // corner doubled. The same triangles, so the same pixels, inside the running batch.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        for (int i = 1; i + 1 < points.Length; i += 2)
        {
            int last = Math.Min(i + 2, points.Length - 1);
            Rlgl.TexCoord2f(uvs[0].X, uvs[0].Y); Rlgl.Vertex2f(points[0].X, points[0].Y);
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y); Rlgl.Vertex2f(points[i].X, points[i].Y);
            Rlgl.TexCoord2f(uvs[i + 1].X, uvs[i + 1].Y); Rlgl.Vertex2f(points[i + 1].X, points[i + 1].Y);
            Rlgl.TexCoord2f(uvs[last].X, uvs[last].Y); Rlgl.Vertex2f(points[last].X, points[last].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>What a white texture shows everywhere, as the flat colour of a draw from it.</summary>
    internal static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    /// <summary>A filled axis-aligned rectangle in drawing pixels.</summary>
    public static void Rect(float x, float y, float w, float h, EColor color)
    {
        // The default texture is one white pixel: a tinted quad of it is the rectangle, recorded like any other draw.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        Quad(white, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), Vector2.Zero, Vector2.One, Premultiplied(color), White);
    }
}
