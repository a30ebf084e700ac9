using System.Numerics;

namespace SweetTrouble.Engine;

public enum ImageType
{
    /// <summary>The picture fills the rectangle.</summary>
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture shows, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A UI picture. Without a sprite it draws its colour as a plain rectangle (a fade mask, a panel).
/// </summary>
/// <remarks>
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 corners
/// 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right; radial 180 and 360 edges 0 bottom,
/// 1 left, 2 top, 3 right. Radial fills grow clockwise unless <see cref="FillClockwise"/> is off.
/// </remarks>
public sealed class Image : Graphic
{
    [SceneField] Sprite? sprite;
    [SceneField] ImageType type;
    [SceneField] FillMethod fillMethod = FillMethod.Radial360;
    [SceneField] int fillOrigin;
    [SceneField] float fillAmount = 1f;
    [SceneField] bool fillClockwise = true;
    [SceneField] bool preserveAspect;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>A picture shown instead of <see cref="Sprite"/> while set (a pressed button); not saved.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>What is drawn: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? sprite;

    public ImageType Type { get => type; set => type = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value & 3; }

    /// <summary>0..1; values outside are clamped, so code may keep adding to it.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Keeps the picture's proportions inside the rectangle (centred, with empty bands).</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Sizes the rectangle to the sprite's own size (its pixels at 100 pixels per unit).</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s == null) return;
        float k = Sprite.DefaultPixelsPerUnit / s.PixelsPerUnit;
        var rt = RectTransform;
        rt.SetSize(RectAxis.Horizontal, s.Width * k);
        rt.SetSize(RectAxis.Vertical, s.Height * k);
    }

    /// <summary>The rectangle the picture covers, in the element's local pixels (narrower than the element with preserve aspect).</summary>
    public Rect DrawRect => DrawRectIn(RectTransform.Rect);

    /// <summary><see cref="DrawRect"/> for the element's rectangle <paramref name="r"/> (see <see cref="RectTransform.RectIn"/>).</summary>
    public Rect DrawRectIn(Rect r)
    {
        var s = ActiveSprite;
        if (!preserveAspect || s == null || s.Width <= 0 || s.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = s.Width / s.Height;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>
    /// The visible part as a triangle fan in local pixels with texture coordinates (u right, v up
    /// from the picture's lower-left): triangles (0, i, i + 1). Empty when nothing shows.
    /// </summary>
    // Scene files set the fields directly, so they are clamped here too.
    public List<(Vector2 Position, Vector2 Uv)> FillFan()
    {
        var fan = new List<(Vector2, Vector2)>();
        FillFan(DrawRect, fan);
        return fan;
    }

    /// <summary><see cref="FillFan()"/> over the picture's rectangle <paramref name="drawRect"/>, into a list the caller keeps (it is cleared first).</summary>
    public void FillFan(Rect drawRect, List<(Vector2 Position, Vector2 Uv)> into) =>
        ImageFill.Fan(drawRect, type == ImageType.Filled ? fillMethod : null, fillOrigin & 3, Math.Clamp(fillAmount, 0f, 1f), fillClockwise, into);
}
