using System.Diagnostics;
using System.Numerics;
using SweetTrouble.Engine;

// Engine micro-benchmarks. Run in Release:
//   dotnet run -c Release --project bench/Engine.Bench [-- tweens [count] [frames]]
//   dotnet run -c Release --project bench/Engine.Bench -- sound [--wav DIR]
//   dotnet run -c Release --project bench/Engine.Bench -- scenes [objects] [files]
// Prints the median, 90th percentile and allocated bytes per frame.

var which = args.Length > 0 ? args[0] : "tweens";
if (which == "sound") { SoundBench.Run(args[1..]); return 0; }
if (which == "scenes") { SceneBench.Run(args.Length > 1 ? int.Parse(args[1]) : 300, args.Length > 2 ? int.Parse(args[2]) : 100); return 0; }
int count = args.Length > 1 ? int.Parse(args[1]) : 10_000;
int frames = args.Length > 2 ? int.Parse(args[2]) : 600;

switch (which)
{
    case "tweens": TweenBench.Run(count, frames); break;
    default: Console.Error.WriteLine($"unknown benchmark '{which}'; known: tweens, sound, scenes"); return 2;
}
return 0;

/// <summary>
/// Frames of a runtime holding <c>count</c> endless tweens of the kinds the levels use (axis moves,
/// scales, turns, fades, value tweens, shakes, jumps, sequences), one target object each.
/// </summary>
static class TweenBench
{
    sealed class Tint : IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    public static void Run(int count, int frames)
    {
        var rt = new Runtime();
        float sink = 0;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("o" + i, rt);
            o.Transform.Position = new Vector3(i % 100, i / 100, 0);
            var t = o.Transform;
            Tween tween = (i % 8) switch
            {
                0 => t.MoveX(t.Position.X + 1, 1f).SetEase(Ease.Linear),
                1 => t.MoveY(t.Position.Y + 0.1f, 0.3f),
                2 => t.ScaleTo(1.2f, 0.5f).SetEase(Ease.OutBack),
                3 => t.LocalRotate(new Vector3(0, 0, 30), 0.5f),
                4 => new Tint().Fade(0, 2f).SetEase(Ease.OutExpo),
                5 => Tween.To(() => sink, x => sink = x, 1f, 1f).SetEase(Ease.InOutSine),
                6 => t.ShakePosition(1f, 0.3f, vibrato: 10),
                _ => Tween.Sequence().Append(t.Jump(t.Position + Vector3.UnitX, 1, 1, 0.5f)).Append(t.MoveZ(1, 0.5f)),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
        }

        const float dt = 1 / 60f;
        for (int i = 0; i < 120; i++) rt.Step(dt);   // warm up: every tween has started
        int running = rt.GetSystem<TweenSystem>().Count;

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"tweens: {running} running, {frames} frames");
        Console.WriteLine($"  median {times[frames / 2]:0.000} ms, p90 {times[frames * 9 / 10]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"  allocated {allocated / (double)frames:0} bytes per frame");
        GC.KeepAlive(sink);
    }
}
