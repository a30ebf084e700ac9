/*
 * Checks that calls written in scene and prefab files reach a method that accepts them. The first
 * two tests look at the real assets and the real level classes. The third feeds SceneCheck a scene
 * and a prefab with known mistakes and compares the exact messages, with DoorHandler as the level
 * those calls are sent to. The last one covers the same subject at run time, where
 * EventBinding.Invoke meets an inactive target.
 */
using System.Reflection;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>Wired calls in the game's scene files reach their targets when the control can be used.</summary>
public class SceneBindingTests
{
    [Fact]
    public void EveryWiredCallOfEverySceneAndPrefabReachesCodeThatTakesIt()
    {
        var result = SceneCheck.Run(RepoAssets.Root);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        // Without these lower bounds, a run that found no files would also report no faults and
        // pass.
        Assert.True(result.Scenes > 20 && result.Prefabs > 5, result.Summary);
    }

    [Fact]
    public void EveryLevelSaysWhichItemWordsItTakes()
    {
        // Collects the concrete levels that have no AcceptsAttribute for useItem. Inherited
        // attributes count, so a level may rely on the words its base class declares.
        var silent = GameAssembly.Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(LevelHandler)) && !t.IsAbstract)
            .Where(t => !t.GetCustomAttributes<AcceptsAttribute>(true).Any(a => a.Method == nameof(LevelHandler.useItem)))
            .Select(t => t.Name);
        Assert.Empty(silent);
    }

    const string BrokenScene = """
        objects:
          - name: sceneContainer
            components:
              - type: SceneContainer
              - type: DoorHandler
            children:
              - name: door
                components:
                  - type: BoxCollider2D
                  - type: ItemInteractable
                    pickUpInteractive: {methodName: useItem, param: openDoor}
              - name: pole
                components:
                  - type: ItemInteractable
                    pickUpInteractive: {methodName: useItem, param: pole_2}
                    interactiveTargets:
                      - {interactiveTarget: sceneContainer/door, methodTarget: sceneContainer, methodName: useItem, param: opnDoor}
              - name: window
                components:
                  - type: ItemInteractable
                    pickUpInteractive: {methodName: openWindow}
              - name: panel
                active: false
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: btnGo
                components:
                  - type: Button
                    onClick:
                      - {target: sceneContainer, method: useItem, arg: openDoor}
                      - {target: sceneContainer, method: changeScenePos, arg: two}
                      - {target: sceneContainer/panel, method: close}
                      - {target: sceneContainer, method: useItem, arg: pole}
        """;

    [Fact]
    public void ABrokenBindingInASceneOrAPrefabIsCaughtWithItsFileAndLine()
    {
        using var assets = new TestAssets()
            .Text("scenes/broken.yaml", BrokenScene)
            .Text("prefabs/hud.yaml", """
                objects:
                  - name: hud
                    components:
                      - type: Button
                        onClick: [{target: ., method: buttonHandler}]
                """);
        // The test assembly is registered too, because the scene names DoorHandler as a component
        // type and that class lives here.
        var result = SceneCheck.Run(assets.Root, rt => rt.Components.RegisterAssembly(typeof(SceneBindingTests).Assembly));
        // The list is compared in order: the scene's faults by rising line, then the prefab's. The
        // panel fault depends on state, not on names: the button is active while its target starts
        // switched off.
        var expected = new[]
        {
            "scenes/broken.yaml:17: ItemInteractable.interactiveTargets (a drop on 'door') of 'sceneContainer/pole' sends 'useItem' to 'sceneContainer' with 'opnDoor', which no branch of DoorHandler.useItem takes (it takes: openDoor, pole_*)",
            "scenes/broken.yaml:21: ItemInteractable.pickUpInteractive of 'sceneContainer/window' sends 'openWindow' to 'sceneContainer', and no component there has a method 'openWindow'",
            "scenes/broken.yaml:33: Button.onClick of 'Canvas/btnGo' sends 'changeScenePos' to 'sceneContainer' with 'two', and no overload of DoorHandler.changeScenePos takes it",
            "scenes/broken.yaml:34: Button.onClick of 'Canvas/btnGo' sends 'close' to 'sceneContainer/panel', inactive while the control is not ('sceneContainer/panel' is off)",
            "scenes/broken.yaml:35: Button.onClick of 'Canvas/btnGo' sends 'useItem' to 'sceneContainer' with 'pole', which no branch of DoorHandler.useItem takes (it takes: openDoor, pole_*)",
            "prefabs/hud.yaml:5: Button.onClick of 'hud' sends 'buttonHandler' to 'hud', and no component there has a method 'buttonHandler'",
        };
        Assert.Equal(expected, result.Faults);
        Assert.Equal("1 scene and 1 prefab checked: 6 faults", result.Summary);
    }

    [Fact]
    public void ACallToAnInactiveTargetIsLoggedOnceWithWhereItWasWritten()
    {
        var rt = new Runtime();
        rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        var panel = new SceneObject("panel", rt);
        panel.SetActive(false);
        // The source text stands for the place where the call was written, and the log line must
        // begin its message with it.
        var binding = new EventBinding { target = panel, method = "open", source = "hud.yaml:12" };
        binding.Invoke();
        binding.Invoke();
        // Two invocations must leave one matching line, so a button pressed again and again does
        // not fill the log.
        Assert.Single(rt.Log.Recent, l => l.Contains("hud.yaml:12: 'open' goes to 'panel', which is inactive", StringComparison.Ordinal));

        // Switching an object on is the exception to the inactive rule: if this call were dropped
        // as well, a binding could not open a hidden panel.
        new EventBinding { target = panel, method = EventBinding.SetActiveMethod, argKind = EventArgKind.Bool, flag = true }.Invoke();
        Assert.True(panel.ActiveSelf);
    }
}

/// <summary>A level that takes "openDoor" and the family "pole_N" from its scene, nothing else.</summary>
[Accepts(nameof(useItem), "openDoor", "pole_*")]
public sealed class DoorHandler : LevelHandler
{
    /// <summary>
    /// Left empty because the check takes the accepted words from the attribute above the class, as
    /// the expected messages show.
    /// </summary>
    protected override void OnUseItem(string param) { }
}
