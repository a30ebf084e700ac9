namespace SweetTrouble.Engine.Desktop;

/// <summary>What the window measured: drawing cost per frame, start-up and scene changes, in milliseconds.</summary>
public sealed class FrameStats
{
    readonly List<double> drawMs = new(), frameMs = new(), sceneChangeMs = new();

    /// <summary>Process start to the end of the first drawn frame.</summary>
    public double? FirstFrameMs { get; internal set; }

    /// <summary>Drawing each frame, from the first draw call to the end of the buffer swap (unpaced windows: the real cost).</summary>
    public IReadOnlyList<double> DrawMs => drawMs;
    public IReadOnlyList<double> FrameMs => frameMs;

    /// <summary>From the end of the frame that asked for a scene to the end of the new scene's first drawn frame.</summary>
    public IReadOnlyList<double> SceneChangeMs => sceneChangeMs;

    internal void AddDraw(double ms) => drawMs.Add(ms);
    internal void AddFrame(double ms) => frameMs.Add(ms);
    internal void AddSceneChange(double ms) => sceneChangeMs.Add(ms);

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
