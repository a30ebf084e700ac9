using System.Diagnostics;
using System.Text;
using SweetTrouble.Engine;

/// <summary>
/// Prepares and builds scene files of <c>count</c> objects (a sprite, a collider, every tenth a
/// wired button, five HUD prefab instances): the first file cold, then fresh files of the same
/// shape (what a scene change costs once the loader is warm), then the same file again (cached).
/// </summary>
static class SceneBench
{
    public static void Run(int count, int files)
    {
        var rt = new Runtime();
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        var source = YamlSceneSource.Install(rt);
        source.SetFile("prefabs/hud.yaml", """
            objects:
              - name: hud
                children:
                  - name: panel
                    children:
                      - name: btnNext
                        components:
                          - type: Button
                            onClick: [{target: ../.., method: OnClick, arg: {object: .}}]
                      - name: txtTime
                        components: [{type: SpriteRenderer, sortingOrder: 5}]
            """);
        int bytes = 0;
        for (int f = 0; f < files; f++)
        {
            var text = Make(count, f);
            bytes = text.Length;
            source.SetFile($"scenes/s{f}.yaml", text);
        }

        var fresh = new double[files];
        double cold = 0, cached = 0, build = 0;
        for (int f = 0; f < files; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (!source.TryPrepare("s" + f, out _, out var error)) throw new InvalidOperationException(error);
            fresh[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f == 0) cold = fresh[0];
            t0 = Stopwatch.GetTimestamp();
            source.TryPrepare("s" + f, out _, out _);
            cached = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            rt.Scenes.LoadNow("s" + f);
            build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The last half: the loader's code has settled (tiered compilation) as it does in a long game.
        var warm = fresh[(files / 2)..];
        Array.Sort(warm);
        Console.WriteLine($"scenes: {rt.AllObjects().Count()} objects, {bytes / 1024.0:0.0} KiB of YAML, {files} files");
        Console.WriteLine($"  first prepare {cold:0.0} ms; later fresh files median {warm[warm.Length / 2]:0.00} ms, p90 {warm[warm.Length * 9 / 10]:0.00} ms");
        Console.WriteLine($"  cached prepare {cached:0.000} ms; build and wake {build:0.00} ms");
    }

    static string Make(int count, int file)
    {
        var sb = new StringBuilder("objects:\n  - name: sceneContainer\n    children:\n");
        for (int i = 0; i < count; i++)
        {
            sb.Append($"      - name: prop{i}_{file}\n        position: [{i % 20 * 0.5}, {i / 20 * 0.5}]\n        components:\n");
            sb.Append($"          - type: SpriteRenderer\n            sprite: props/p{i % 12}\n            sortingOrder: {i % 7}\n            color: \"#ffffffff\"\n");
            sb.Append($"          - type: BoxCollider2D\n            size: [1, 0.5]\n");
            if (i % 10 == 0)
                sb.Append($"          - type: Button\n            onClick: [{{target: sceneContainer/prop{(i + 1) % count}_{file}, method: useItem, arg: p{i}}}]\n");
        }
        for (int i = 0; i < 5; i++) sb.Append($"  - prefab: hud\n    name: hud{i}\n    position: [0, {i}]\n");
        return sb.ToString();
    }
}
