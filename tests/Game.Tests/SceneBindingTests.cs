using System.Reflection;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>Wired calls in the game's scene files reach their targets when the control can be used.</summary>
[Collection("process state")]
public class SceneBindingTests
{
    /// <summary>
    /// A call whose target can be switched off while its control is on goes nowhere (messages to
    /// inactive objects are dropped): some object above the target, or the target itself, is off
    /// and is not also above the control.
    /// </summary>
    static IEnumerable<string> CallsToInactiveTargets(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
                foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (f.GetValue(c) is not EventList list) continue;
                    foreach (var b in list.bindings)
                    {
                        if (b.target == null || b.IsSetActive) continue;
                        var controlChain = new HashSet<Transform>();
                        for (var t = o.Transform; t != null; t = t.Parent) controlChain.Add(t);
                        for (var t = b.target.Transform; t != null; t = t.Parent)
                            if (!t.Owner.ActiveSelf && !controlChain.Contains(t))
                            {
                                yield return $"{b.source}: {c.GetType().Name}.{f.Name} of '{o.Transform.Path}' sends '{b.method}' to '{b.target.Transform.Path}', inactive while the control is not ('{t.Path}' is off)";
                                break;
                            }
                    }
                }
    }

    [Fact]
    public void NoSceneWiresACallToATargetThatIsOffWhileItsControlIsOn()
    {
        var faults = new List<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(RepoAssets.Root, "scenes"), "*.yaml").Order(StringComparer.Ordinal))
        {
            var (rt, _) = RepoAssets.NewRuntime();
            var name = Path.GetFileNameWithoutExtension(f);
            Assert.True(rt.Scenes.LoadNow(name), rt.Scenes.LastError);
            faults.AddRange(CallsToInactiveTargets(rt.Scenes.ActiveScene));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void ACallToAnInactiveTargetIsLoggedOnceWithWhereItWasWritten()
    {
        var rt = new Runtime();
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        var panel = new SceneObject("panel", rt);
        panel.SetActive(false);
        var binding = new EventBinding { target = panel, method = "open", source = "hud.yaml:12" };
        binding.Invoke();
        binding.Invoke();
        Assert.Single(rt.Log.Recent, l => l.Contains("hud.yaml:12: 'open' goes to 'panel', which is inactive", StringComparison.Ordinal));

        new EventBinding { target = panel, method = EventBinding.SetActiveMethod, argKind = EventArgKind.Bool, flag = true }.Invoke();
        Assert.True(panel.ActiveSelf);
    }
}
