using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

enum DrawKind : byte { Clear, Quad, Fan }

/// <summary>Whether a draw goes through the camera's old film, and whether the film's shake moves it.</summary>
enum DrawLook : byte { Plain, Film, FilmShaken }

/// <summary>A rectangle of whole drawing pixels, <see cref="X1"/> and <see cref="Y1"/> excluded; empty when either side is 0 or less.</summary>
readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public bool Overlaps(in PixelBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelBox Intersect(in PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    /// <summary>Every pixel whose centre a shape between these corners can cover, plus one for rounding.</summary>
    public static PixelBox Around(Vector2 min, Vector2 max) =>
        new((int)MathF.Floor(min.X) - 1, (int)MathF.Floor(min.Y) - 1, (int)MathF.Ceiling(max.X) + 1, (int)MathF.Ceiling(max.Y) + 1);
}

/// <summary>
/// One draw of a frame with everything that decides its pixels (what, where, with which texture and
/// state) and where it came from, so a frame can be compared with the last one and drawn again.
/// </summary>
struct DrawItem
{
    public DrawKind Kind;
    public BlendMode Blend;
    public DrawLook Look;
    /// <summary>In drawing pixels of the picture; <see cref="Scissored"/> false: the whole picture.</summary>
    public bool Scissored;
    public PixelBox Scissor;
    public uint Texture;
    public int Generation;
    /// <summary>A quad's corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1;
    /// <summary>A fan's points and texture coordinates in its list's pool.</summary>
    public int First, Count;
    /// <summary>The tint, or a clear's colour.</summary>
    public Raylib_cs.Color Color;
    /// <summary>The one colour its texture shows wherever the draw reads it, if it has one (a flat picture, the white pixel).</summary>
    public Raylib_cs.Color? Flat;

    /// <summary>The renderer, UI element, camera or overlay that drew it, and its how-manieth draw that was.</summary>
    public object? Source;
    public int Sub;

    /// <summary>The pixels it can change.</summary>
    public PixelBox Bounds;
    /// <summary>Frames in a row it was drawn exactly so.</summary>
    public int Stable;
    /// <summary>How often it changed lately: a fade or a blink that stops now and then is not worth keeping.</summary>
    public int Restless;

    /// <summary>The pixels that keeping it saves drawing: a clear costs less than copying what it fills, so it saves none.</summary>
    public readonly long Saves => Kind == DrawKind.Clear ? 0 : Bounds.Area;

    /// <summary>Whether two draws put the same pixels on the same picture (fans also compare their points, which live in their lists).</summary>
    public static bool SameDraw(in DrawItem a, DrawList aList, in DrawItem b, DrawList bList)
    {
        if (a.Kind != b.Kind || a.Blend != b.Blend || a.Look != b.Look || a.Scissored != b.Scissored || a.Scissor != b.Scissor
            || a.Texture != b.Texture || a.Generation != b.Generation || !SameColor(a.Color, b.Color)) return false;
        return a.Kind switch
        {
            DrawKind.Clear => true,
            DrawKind.Quad => a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3 && a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1,
            _ => a.Count == b.Count && aList.Points(a).SequenceEqual(bList.Points(b)) && aList.Uvs(a).SequenceEqual(bList.Uvs(b)),
        };
    }

    static bool SameColor(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
