/*
 * Checks the benchmark: the statistics of BenchReport, the load in the synthetic scene and the
 * printed table. The first two are tested directly, the table through a whole HeadlessHost run
 * with an extra section hooked in.
 */
using SweetTrouble.Engine;

namespace SweetTrouble.Tests;

/// <summary>
/// Tests in one xUnit collection don't run side by side, which matters because Bench.Sections is
/// shared by the process.
/// </summary>
[Collection("process hooks")]
public class BenchTests
{
    /// <summary>
    /// Samples may come unsorted, and an even count takes the mean of the middle two: 1, 2, 3, 4
    /// gives 2.5. The percentile is a real sample: of 20, the 19th, so the outlier 100 doesn't
    /// show.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5, 4)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 100 }, 10.5, 19)]
    public void MedianAndNinetyFifthPercentile(double[] samples, double median, double p95)
    {
        Assert.Equal((median, p95), BenchReport.Summarize(samples));
    }

    [Fact]
    public void TheSyntheticSceneCarriesTheLoadItClaims()
    {
        var rt = new Runtime();
        rt.Scenes.Register(Bench.SyntheticScene, Bench.BuildSynthetic);
        rt.Scenes.LoadNow(Bench.SyntheticScene);
        rt.Step(1 / 60f);
        Assert.Equal(Bench.Objects, rt.AllObjects().Count(o => o.Name != "pinger"));
        Assert.Equal(Bench.Routines, rt.Routines.Count);
        // With the step above this makes 60 frames, so one message per receiver per frame adds up
        // to 60.
        for (int i = 0; i < 59; i++) rt.Step(1 / 60f);
        var receivers = rt.FindAll<BenchReceiver>();
        Assert.Equal(Bench.MessagesPerFrame, receivers.Count);
        Assert.All(receivers, r => Assert.Equal(60, r.received));
        Assert.All(rt.FindAll<BenchPulse>(), p => Assert.True(p.beats >= 2));
    }

    [Fact]
    public void BenchPrintsOneTableWithTheHookedSections()
    {
        var data = Path.Combine(Path.GetTempPath(), "st-bench-" + Guid.NewGuid().ToString("N"));
        // Adds a recognisable row, to prove that hooked sections reach the same table as the
        // built-in ones.
        Action<BenchReport, Options> section = (r, _) => r.Add(new BenchRow("window", "draw", "1 ms", "2 ms", "", null));
        Bench.Sections.Add(section);
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, HeadlessHost.Run(new Options { Bench = true, DataDir = data }, output, TextWriter.Null));
            var lines = output.ToString().Split('\n');
            Assert.StartsWith("section", lines[0]);
            Assert.Contains(lines, l => l.StartsWith("engine") && l.Contains("synthetic frame"));
            Assert.Contains(lines, l => l.StartsWith("window") && l.Contains("draw"));
            Assert.Contains(lines, l => l.StartsWith("process") && l.Contains("peak working set"));
        }
        finally { Bench.Sections.Remove(section); }
    }
}
