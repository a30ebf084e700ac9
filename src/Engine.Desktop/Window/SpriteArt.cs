using System.Numerics;

namespace SweetTrouble.Engine.Desktop;

/// <summary>How a sprite maps onto the art cache: what to rasterise and where its region sits in the texture.</summary>
static class SpriteArt
{
    /// <summary>A sprite made in code without a file (and not a missing one) draws as a plain tinted rectangle.</summary>
    public static bool IsPlain(Sprite s) => s.AssetPath == null && !s.Missing;

    /// <summary>The picture wanted at <paramref name="scale"/> (texture pixels per SVG pixel); drawn at <paramref name="shown"/>, it may be rasterised smaller (see <see cref="ArtCache.Fitted"/>).</summary>
    public static ArtCache.Request Request(Sprite s, float scale, float? shown = null) =>
        new(s.Missing ? null : s.AssetPath, s.Name, s.Width, s.Height, shown is { } v ? ArtCache.Fitted(scale, v) : scale);

    /// <summary>Texture coordinates (y down) of the sprite's region; <paramref name="local"/> is 0..1 over the region with y down.</summary>
    public static Vector2 Uv(Sprite s, ArtCache.Entry e, Vector2 local)
    {
        var r = s.Region;
        if (e.IsPlaceholder) return e.Uv(local * e.Size);
        return e.Uv(new Vector2(r.X + local.X * r.Width, r.Y + local.Y * r.Height) * e.Scale);
    }

    /// <summary>The part of the sprite's region (0..1, y down) with pixels that show; empty when none do.</summary>
    public static (Vector2 Min, Vector2 Max) Shown(Sprite s, ArtCache.Entry e)
    {
        if (e.IsPlaceholder) return (Vector2.Zero, Vector2.One);
        var r = s.Region;
        var c = e.Content.Box;
        var min = new Vector2((c.XMin / e.Scale - r.X) / r.Width, (c.YMin / e.Scale - r.Y) / r.Height);
        var max = new Vector2((c.XMax / e.Scale - r.X) / r.Width, (c.YMax / e.Scale - r.Y) / r.Height);
        return (Vector2.Clamp(min, Vector2.Zero, Vector2.One), Vector2.Clamp(max, Vector2.Zero, Vector2.One));
    }

    /// <summary>
    /// Square texture pixels a corner cut must save to be made. Each cut adds a triangle, which the
    /// software renderer sets up on the frame thread while its raster threads wait for the frame; a
    /// small picture's cuts save fewer pixels than that costs.
    /// </summary>
    const float WorthACut = 512;

    /// <summary>
    /// The corners (0..1 over the sprite's region, y down, clockwise) of the outline of its pixels that
    /// show (see <see cref="OpaqueOutline"/>); fewer than 3 when none do. A placeholder shows whole.
    /// </summary>
    public static int Outline(Sprite s, ArtCache.Entry e, Span<Vector2> into)
    {
        if (e.IsPlaceholder)
        {
            into[0] = Vector2.Zero; into[1] = Vector2.UnitX; into[2] = Vector2.One; into[3] = Vector2.UnitY;
            return 4;
        }
        var r = s.Region;
        int n = e.Content.Points(new Rect(r.X * e.Scale, r.Y * e.Scale, r.Width * e.Scale, r.Height * e.Scale), into, WorthACut);
        var origin = new Vector2(r.X, r.Y);
        var size = new Vector2(r.Width, r.Height);
        for (int i = 0; i < n; i++) into[i] = (into[i] / e.Scale - origin) / size;
        return n;
    }
}
