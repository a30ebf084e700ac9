using System.Numerics;
using Raylib_cs;

namespace SweetTrouble.Engine.Desktop;

/// <summary>
/// The picture a camera's looks read: the camera's draws, in a texture of their own. The draws are
/// recorded and drawn into the texture only when they differ from the ones it holds, so a still
/// scene under a moving look (a dream's wave) costs the look's pass alone, not the scene drawn
/// again under it every frame.
/// </summary>
sealed class EffectSource
{
    DrawList held = new(), next = new();
    object? heldFor, recordingFor;
    bool valid;

    /// <summary>Whether the texture holds a camera's draws.</summary>
    public bool Holds => valid;

    /// <summary>Whether the camera's draws are being recorded now (between <see cref="Record"/> and <see cref="Finish"/>).</summary>
    public bool Recording => recordingFor != null;

    /// <summary>How often the texture was drawn again (tests look at it).</summary>
    public int Redraws { get; private set; }

    /// <summary>Changes whenever what the texture holds does: what was made from it is then out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Starts recording <paramref name="camera"/>'s draws, for a texture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Record(object camera, int width, int height)
    {
        next.Begin(width, height);
        recordingFor = camera;
        Painter.Recorder = next;
    }

    /// <summary>
    /// Ends the recording and makes the looks' texture hold its picture, drawing it only when the
    /// texture does not hold these very draws already. <paramref name="enter"/> makes the texture
    /// the one drawn into. With <paramref name="fold"/>, the last draws that each lay one even colour
    /// over the whole picture (a fade's mask) are left out of it and returned as one cover
    /// (premultiplied colour and alpha; zero when there is none) for the look to lay over what it makes.
    /// </summary>
    public Vector4 Finish(Action enter, bool fold = false)
    {
        Painter.Recorder = null;
        var camera = recordingFor;
        recordingFor = null;
        var cover = fold ? FoldCover(next) : Vector4.Zero;
        if (valid && ReferenceEquals(heldFor, camera) && Same(next, held))
        {
            // Its draws name their sources: held twice, they would keep a closed scene alive longer.
            next.Begin(0, 0);
            return cover;
        }
        enter();
        Rlgl.DisableBackfaceCulling();
        var state = DrawList.StartReplay();
        for (int i = 0; i < next.Count; i++) next.Replay(i, ref state, 0, 0);
        DrawList.EndReplay(ref state);
        (held, next) = (next, held);
        next.Begin(0, 0);
        heldFor = camera;
        valid = true;
        Redraws++;
        Version++;
        return cover;
    }

    // A fade steps its mask's alpha every frame: kept in the picture, each step would draw the
    // picture again. Laid over in the look's pass it costs nothing, and it is the same: the looks
    // that take a cover read the picture only through weighted sums whose weights add to 1, and an
    // even colour is the same at every sample.
    static Vector4 FoldCover(DrawList draws)
    {
        draws.Drop(draws.TrailingCovers(filmed: false, blackOnly: false, out var cover));
        return cover;
    }

    /// <summary>The texture was drawn over or made again: what it held is gone.</summary>
    public void Forget()
    {
        if (Recording)
        {
            Painter.Recorder = null;
            recordingFor = null;
        }
        valid = false;
        Version++;
        heldFor = null;
        held.Begin(0, 0);
        next.Begin(0, 0);
    }

    static bool Same(DrawList a, DrawList b)
    {
        if (a.Count != b.Count || a.Width != b.Width || a.Height != b.Height) return false;
        for (int i = 0; i < a.Count; i++)
        {
            ref readonly var x = ref a[i];
            ref readonly var y = ref b[i];
            if (!ReferenceEquals(x.Source, y.Source) || x.Sub != y.Sub || !DrawItem.SameDraw(x, a, y, b)) return false;
        }
        return true;
    }
}
