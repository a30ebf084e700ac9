using System.Numerics;

namespace SweetTrouble.Engine.Desktop;

/// <summary>How a sprite maps onto the art cache: what to rasterise and where its region sits in the texture.</summary>
static class SpriteArt
{
    /// <summary>A sprite made in code without a file (and not a missing one) draws as a plain tinted rectangle.</summary>
    public static bool IsPlain(Sprite s) => s.AssetPath == null && !s.Missing;

    public static ArtCache.Request Request(Sprite s, float scale, bool shrunk = false) =>
        new(s.Missing ? null : s.AssetPath, s.Name, s.Width, s.Height, scale, shrunk);

    /// <summary>Texture coordinates (y down) of the sprite's region; <paramref name="local"/> is 0..1 over the region with y down.</summary>
    public static Vector2 Uv(Sprite s, ArtCache.Entry e, Vector2 local)
    {
        var r = s.Region;
        if (e.IsPlaceholder) return local;
        return new Vector2((r.X + local.X * r.Width) * e.Scale / e.Texture.Width, (r.Y + local.Y * r.Height) * e.Scale / e.Texture.Height);
    }
}
