namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// A number per GPU texture that changes whenever the texture under that id is made or its pixels
/// or sampling change: the driver hands a freed id out again, so an id alone does not say that a
/// remembered draw would still look the same.
/// </summary>
public static class TextureGenerations
{
    static int[] generations = new int[256];
    static int next;

    /// <summary>The texture's current generation (0 for one never seen). Ids past the table share the count of all changes, which only costs a redraw.</summary>
    public static int Of(uint id) => id < (uint)generations.Length ? generations[id] : next;

    /// <summary>Call after making a texture, or after changing the pixels or sampling of one in place.</summary>
    public static void Changed(uint id)
    {
        if (id >= (uint)generations.Length)
        {
            if (id > 1 << 24)
            {
                next++;
                return;
            }
            Array.Resize(ref generations, (int)Math.Max(id + 1, (uint)generations.Length * 2));
        }
        generations[id] = ++next;
    }
}
