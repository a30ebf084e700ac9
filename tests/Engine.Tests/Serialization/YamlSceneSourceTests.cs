/*
 * Exercises the YAML scene loader from text to live objects: field values, object trees,
 * references, wired events, prefabs, copies, faults and caching. Most tests make a fresh runtime
 * and source with SceneTestKit.Make, load an inline scene, then look objects up by path and
 * compare their Probe or Receiver fields. Fault tests call TryPrepareText instead, which returns
 * an error text and a null build without touching a running scene. The prefab and scene names not
 * defined inline (hud, badge, loop, good, broken) are read from the Fixtures folder, so changing
 * those files changes what these tests expect.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests;

public class YamlSceneSourceTests
{
    /// <summary>
    /// Sets one Probe field per value form and reads each back. The keys also cover members that
    /// are not plain public fields: a private field, a property and the component's own enabled
    /// switch.
    /// </summary>
    [Fact]
    public void EveryValueKindReachesItsField()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, """
            objects:
              - name: a
                components:
                  - type: Probe
                    count: -3
                    big: 10000000000
                    speed: 2.5
                    ratio: 1e-3
                    label: 'hello: world'
                    flag: true
                    offset: [1, 2]
                    point: [1, 2]
                    tint: "#ff800080"
                    mood: angry
                    maybeMood: ~
                    icon: girl/stand
                    words: [one, "2", three]
                    weights: [0.5, 1]
                    hidden: 9
                    sortingOrder: 4
                    enabled: false
            """);
        var p = rt.Obj("a").GetComponent<Probe>()!;
        Assert.Equal(-3, p.count);
        // Ten billion does not fit in 32 bits, so this value would be lost if whole numbers were
        // read as int on the way.
        Assert.Equal(10000000000L, p.big);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(1e-3, p.ratio, 12);
        // The quotes keep the colon and space inside the text; unquoted, YAML would take them as a
        // key and its value.
        Assert.Equal("hello: world", p.label);
        Assert.True(p.flag);
        Assert.Equal(new Vector2(1, 2), p.offset);
        // Two numbers are enough for a Vector3 position-like field; the missing z becomes 0.
        Assert.Equal(new Vector3(1, 2, 0), p.point);
        // The digits are read in pairs as red, green, blue, alpha: ff is 255/255 = 1, 80 is
        // 128/255, 00 is 0, and the last 80 gives alpha 128/255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), p.tint);
        // The file says 'angry' in lower case, so enum names are matched without regard to case.
        Assert.Equal(Mood.Angry, p.mood);
        // The tilde is YAML's null, which a nullable enum field accepts.
        Assert.Null(p.maybeMood);
        Assert.Equal("girl/stand", p.icon!.Name);
        // The quoted "2" stays text and sits in the list beside the unquoted words.
        Assert.Equal(new[] { "one", "2", "three" }, p.words);
        Assert.Equal(new[] { 0.5f, 1f }, p.weights);
        // The key 'hidden' reaches a private field because that field carries SceneField; the
        // Hidden property only reads it back.
        Assert.Equal(9, p.Hidden);
        // The file key starts with a small letter while the property is SortingOrder, so the
        // loader has to match the two spellings.
        Assert.Equal(4, p.SortingOrder);
        Assert.False(p.Enabled);
    }

    /// <summary>
    /// Checks the settings of an object itself, and that roots and children keep the order they
    /// have in the file.
    /// </summary>
    [Fact]
    public void ObjectSettingsAndTreeAreBuiltInFileOrder()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, """
            objects:
              - name: root
                tag: Player
                layer: 5
                position: [1, 2]
                rotation: 90
                scale: [2, 3]
                children:
                  - name: first
                    active: false
                    children: [{name: deep}]
                  - name: second
                    rotation: [10, 20, 30]
              - name: other
            """);
        var roots = rt.Scenes.ActiveScene.Roots;
        Assert.Equal(new[] { "root", "other" }, roots.Select(r => r.Name));
        var root = roots[0];
        Assert.Equal(("Player", 5), (root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 0), root.Transform.LocalPosition);
        // A single number for rotation turns about z, so 90 becomes (0, 0, 90).
        Assert.Equal(new Vector3(0, 0, 90), root.Transform.LocalEulerAngles);
        // The missing z of a scale is filled with 1, unlike a position, where it is 0; a zero here
        // would flatten the object.
        Assert.Equal(new Vector3(2, 3, 1), root.Transform.LocalScale);
        Assert.Equal(new[] { "first", "second" }, root.Transform.Children.Select(c => c.Name));
        Assert.False(rt.Obj("root/first").ActiveSelf);
        // 'deep' is switched on itself but sits under the inactive 'first', so it is inactive in
        // the hierarchy while its own flag stays true.
        Assert.False(rt.Obj("root/first/deep").ActiveInHierarchy);
        Assert.True(rt.Obj("root/first/deep").ActiveSelf);
        // Three angles set all axes. Vec3Near allows for the small rounding that an exact
        // comparison would reject.
        Assert.Equal(new Vector3(10, 20, 30), rt.Obj("root/second").Transform.LocalEulerAngles, new Vec3Near());
    }

    /// <summary>
    /// A template whose PATH marks are replaced by each case before loading. Receiver stands before
    /// Probe on sceneContainer on purpose: a plain path and a ':Probe' path then pick different
    /// components, which the tests below rely on. The three references live on 'sofa', so relative
    /// paths start there.
    /// </summary>
    const string ReferenceScene = """
        objects:
          - name: sceneContainer
            components:
              - type: Receiver
              - type: Probe
                label: container
            children:
              - name: girl
                components:
                  - type: Probe
                    label: girl
                children:
                  - name: face
              - name: sofa
                components:
                  - type: Probe
                    label: sofa
                    other: PATH
                    anchor: PATH
                    any: PATH
          - name: items
        """;

    /// <summary>
    /// A path that starts with a name is followed from the scene's roots. '.' is the object that
    /// holds the component, here sofa, and '..' is its parent, so '../girl/face' goes up to
    /// sceneContainer and down again.
    /// </summary>
    [Theory]
    [InlineData("sceneContainer/girl", "sceneContainer/girl")]
    [InlineData("sceneContainer/girl/face", "sceneContainer/girl/face")]
    [InlineData("items", "items")]
    [InlineData(".", "sceneContainer/sofa")]
    [InlineData("..", "sceneContainer")]
    [InlineData("../girl/face", "sceneContainer/girl/face")]
    public void ObjectTransformAndComponentReferencesFollowPaths(string path, string expected)
    {
        var (rt, source) = SceneTestKit.Make();
        // The first Replace fills all three references; the last then points 'any' back at
        // sceneContainer. That keeps the component check the same in each case, including paths
        // such as 'items', whose object lists no components in the file.
        source.Load(rt, ReferenceScene.Replace("PATH", path).Replace("any: " + path, "any: sceneContainer"));
        var p = rt.Obj("sceneContainer/sofa").GetComponent<Probe>()!;
        // One path serves two field types: a SceneObject field gets the object, a Transform field
        // gets that object's transform.
        Assert.Same(rt.Obj(expected), p.other);
        Assert.Same(rt.Obj(expected).Transform, p.anchor);
        // A plain path on a component field takes the first component that fits.
        Assert.IsType<Receiver>(p.any);
    }

    /// <summary>
    /// The part after the colon names the component type. Without it the field's own type decides,
    /// so 'sceneContainer/girl' on a Probe field finds girl's Probe.
    /// </summary>
    [Theory]
    [InlineData("sceneContainer/girl", "girl")]
    [InlineData("sceneContainer/girl:Probe", "girl")]
    [InlineData("sceneContainer:Probe", "container")]
    [InlineData(".:Probe", "sofa")]
    public void ComponentReferencesPickTheNamedOrFirstFittingComponent(string path, string expectedLabel)
    {
        var (rt, source) = SceneTestKit.Make();
        // Reuses the template for a Probe field: 'other' becomes 'peer', the anchor line becomes a
        // harmless count, and 'any' asks for a Probe by name.
        source.Load(rt, ReferenceScene.Replace("other: PATH", "peer: " + path).Replace("anchor: PATH", "count: 1").Replace("any: PATH", "any: sceneContainer:Probe"));
        var p = rt.Obj("sceneContainer/sofa").GetComponent<Probe>()!;
        Assert.Equal(expectedLabel, p.peer!.label);
        // Receiver comes first on sceneContainer and would also fit a Component field, so getting
        // a Probe shows that the named type decided.
        Assert.IsType<Probe>(p.any);
    }

    /// <summary>
    /// Object 'a' refers to 'b' and 'b/c', which come later in the file, from a list, a record and
    /// a list of records. This works only if paths are resolved once the whole tree is known.
    /// </summary>
    [Fact]
    public void ListsAndRecordsHoldReferencesToLaterSiblings()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, """
            objects:
              - name: a
                components:
                  - type: Probe
                    objects: [b, a, b/c]
                    target: {interactiveTarget: b/c, lockIndex: 2, isLock: true, methodName: useItem, param: tv}
                    targets:
                      - {interactiveTarget: b, param: one}
                      - {param: two}
              - name: b
                children: [{name: c}]
            """);
        var p = rt.Obj("a").GetComponent<Probe>()!;
        // The list keeps the order of the paths, not of the tree, and may include the object that
        // owns the component.
        Assert.Equal(new[] { "b", "a", "c" }, p.objects.Select(o => o.Name));
        Assert.Same(rt.Obj("b/c"), p.target!.interactiveTarget);
        Assert.Equal((2, true, "useItem", "tv"), (p.target.lockIndex, p.target.isLock, p.target.methodName, p.target.param));
        Assert.Equal(new[] { "one", "two" }, p.targets.Select(t => t.param));
        Assert.Same(rt.Obj("b"), p.targets[0].interactiveTarget);
        // The second record leaves the key out, so its reference keeps the default null instead of
        // raising a fault.
        Assert.Null(p.targets[1].interactiveTarget);
    }

    /// <summary>
    /// Runs one event with a binding per argument form, checking first the kinds the loader chose
    /// and then what the receiver was handed.
    /// </summary>
    [Fact]
    public void WiredCallsTakeTheirArgumentKindFromTheYamlType()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, """
            objects:
              - name: panel
                components: [{type: Receiver}]
              - name: btnNext
                components:
                  - type: Probe
                    onClick:
                      - {target: panel, method: OnClick, arg: {object: .}}
                      - {target: panel, method: OnClick, arg: hello}
                      - {target: panel, method: OnClick, arg: "12"}
                      - {target: panel, method: OnClick, arg: 12}
                      - {target: panel, method: OnClick, arg: false}
                      - {target: panel, method: OnClick, arg: dynamic}
                      - {target: panel, method: Ping}
            """);
        var probe = rt.Obj("btnNext").GetComponent<Probe>()!;
        var kinds = probe.onClick.bindings.Select(b => b.argKind);
        // Quotes matter here: "12" is Text while bare 12 is Number. The bare word dynamic is a
        // keyword, not text, and a binding without arg gets None.
        Assert.Equal(new[] { EventArgKind.Object, EventArgKind.Text, EventArgKind.Text, EventArgKind.Number, EventArgKind.Bool, EventArgKind.Dynamic, EventArgKind.None }, kinds);
        // The value passed in goes only to the dynamic binding; the others send what the file
        // saved.
        probe.onClick.Invoke(0.25f);
        // The calls arrive in file order. The number comes as the float 12f, and '{object: .}' is
        // btnNext, the object holding the event, not the panel it calls.
        Assert.Equal(new object?[] { rt.Obj("btnNext"), "hello", "12", 12f, false, 0.25f, "ping" }, rt.Obj("panel").GetComponent<Receiver>()!.got);
    }

    [Fact]
    public void EngineComponentsTakeTheirSavedFieldsAndProperties()
    {
        var (rt, source) = SceneTestKit.Make();
        // Make registers only Probe and Receiver, so these engine types must be added before the
        // load or their names would be refused as unknown components.
        foreach (var t in new[] { typeof(RectTransform), typeof(Slider), typeof(Button), typeof(SpriteRenderer) }) rt.Components.Register(t);
        source.Load(rt, """
            objects:
              - name: canvas
                children:
                  - name: slider
                    components:
                      - type: RectTransform
                        sizeDelta: [200, 20]
                      - type: Slider
                        value: 0.25
                        fillRect: ./fill
                        onValueChanged: [{target: ., method: OnClick, arg: dynamic}]
                      - type: Receiver
                    children:
                      - name: fill
                        components: [{type: RectTransform}]
                  - name: btnNext
                    components:
                      - type: Button
                        onClick: [{target: canvas/slider, method: OnClick, arg: {object: .}}]
              - name: girl
                components:
                  - type: SpriteRenderer
                    sprite: girl/stand
                    SortingOrder: 3
                    color: "#ff000080"
                    flipX: true
            """);
        var slider = rt.Obj("canvas/slider").GetComponent<Slider>()!;
        Assert.Equal(0.25f, slider.Value);
        // './fill' starts at the slider's own object, and the field's type then picks the
        // RectTransform on it.
        Assert.Same(rt.Obj("canvas/slider/fill").GetComponent<RectTransform>(), slider.FillRect);
        var got = rt.Obj("canvas/slider").GetComponent<Receiver>()!.got;
        // Loading restores the saved value; it is not a change the player made.
        Assert.Empty(got);
        // The list in 'got' was empty just above, so whatever it holds after the click came from
        // the button.
        rt.Obj("canvas/btnNext").GetComponent<Button>()!.Click();
        // The '.' in the argument belongs to the button's file entry, so the slider's receiver is
        // handed btnNext.
        Assert.Equal(new object?[] { rt.Obj("canvas/btnNext") }, got);

        var sr = rt.Obj("girl").GetComponent<SpriteRenderer>()!;
        // Here the key is written SortingOrder, with a capital, and it reaches the same kind of
        // property as the small-letter spelling in the first test.
        Assert.Equal(("girl/stand", 3, true), (sr.Sprite!.Name, sr.SortingOrder, sr.FlipX));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sr.Color);
    }

    /// <summary>
    /// Awake on Probe records label, other's name, peer's label and peer's owner name, joined by
    /// bars. For 'first' that is 'one', 'second', 'two', 'second', which needs both objects filled
    /// in before either wakes.
    /// </summary>
    [Fact]
    public void ComponentsWakeOnlyAfterEveryFieldAndReferenceIsSet()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, """
            objects:
              - name: first
                components:
                  - type: Probe
                    label: one
                    other: second
                    peer: second
              - name: second
                components:
                  - type: Probe
                    label: two
            """);
        // 'second' is made after 'first', yet first's Awake already sees its label.
        Assert.Equal("one|second|two|second", rt.Obj("first").GetComponent<Probe>()!.seenAtAwake);
    }

    /// <summary>
    /// Places the hud prefab twice, one instance with overrides and one without, so hudB shows the
    /// prefab's own values and any leak from hudA's overrides. A key with only a path changes
    /// object settings; a key ending in ':Probe' changes fields of that component. Paths written
    /// inside an override are followed from the scene, not from the prefab.
    /// </summary>
    [Fact]
    public void PrefabInstancesTakeObjectComponentAndNestedOverrides()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, """
            objects:
              - name: sceneContainer
                children: [{name: girl}]
              - prefab: hud
                name: hudA
                position: [1, 2]
                overrides:
                  panel:
                    active: false
                  panel/btnNext:Probe:
                    label: changed
                    other: sceneContainer/girl
                    target: {param: window}
                    onClick:
                      - {target: sceneContainer/girl, method: OnClick}
                  panel/badge/star:
                    name: bigStar
                  panel/badge:Probe:
                    count: 7
                    other: sceneContainer/girl
              - prefab: hud
                name: hudB
            """);
        var a = rt.Obj("hudA");
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.LocalPosition);
        Assert.False(rt.Obj("hudA/panel").ActiveSelf);
        Assert.True(rt.Obj("hudB/panel").ActiveSelf);
        // The override gave only 'active', so the panel keeps the position it has in the prefab.
        Assert.Equal(new Vector3(0, -2, 0), rt.Obj("hudA/panel").Transform.LocalPosition);

        var btnA = rt.Obj("hudA/panel/btnNext").GetComponent<Probe>()!;
        Assert.Equal("changed", btnA.label);
        Assert.Same(rt.Obj("sceneContainer/girl"), btnA.other);
        // The record override changes one field and keeps the prefab's others, references included.
        Assert.Equal(("useItem", "window"), (btnA.target!.methodName, btnA.target.param));
        Assert.Same(a, btnA.target.interactiveTarget);
        // An overriding list replaces the prefab's list instead of adding to it: the prefab has a
        // binding of its own, as hudB shows, yet hudA ends with just this one. Records differ,
        // since they are merged field by field.
        Assert.Same(rt.Obj("sceneContainer/girl"), Assert.Single(btnA.onClick.bindings).target);

        var btnB = rt.Obj("hudB/panel/btnNext").GetComponent<Probe>()!;
        Assert.Equal(("next", "door"), (btnB.label, btnB.target!.param));
        // The prefab's references must land inside the instance that holds them. If they were
        // resolved once and shared, hudB would point at objects of hudA.
        Assert.Same(rt.Obj("hudB/panel"), btnB.other);
        Assert.Same(rt.Obj("hudB").Transform, btnB.anchor);
        Assert.Same(rt.Obj("hudB"), btnB.onClick.bindings[0].target);
        Assert.Same(rt.Obj("hudB/panel/btnNext"), btnB.onClick.bindings[0].obj);
        Assert.Same(btnB, rt.Obj("hudB").GetComponent<Probe>()!.peer);

        // A prefab inside a prefab: the outer prefab's overrides name objects of the outer prefab,
        // the scene's overrides objects of the scene, each instance its own.
        var badgeA = rt.Obj("hudA/panel/badge").GetComponent<Probe>()!;
        var badgeB = rt.Obj("hudB/panel/badge").GetComponent<Probe>()!;
        // The count override reaches through hud into the nested badge, and only in hudA; hudB's
        // badge stays at 0.
        Assert.Equal((7, 0), (badgeA.count, badgeB.count));
        Assert.Same(rt.Obj("sceneContainer/girl"), badgeA.other);
        Assert.Same(rt.Obj("hudB/panel/badge/star"), badgeB.other);
        // The anchor lies outside the badge, on the hud panel around it, and still belongs to the
        // right instance.
        Assert.Same(rt.Obj("hudA/panel").Transform, badgeA.anchor);
        Assert.Same(rt.Obj("hudB/panel").Transform, badgeB.anchor);
        Assert.Same(btnA, badgeA.peer);
        Assert.Same(btnB, badgeB.peer);
        // A prefab's own references survive an override renaming their target.
        Assert.Same(rt.Obj("hudA/panel/badge/bigStar"), badgeA.Transform.Find("bigStar")!.Owner);
        // Builds badge alone, outside hud. Finding 'star' under its old name shows that hudA's
        // rename changed the instance and not the prefab.
        var fresh = YamlSceneSource.LoadPrefab(rt, "badge");
        Assert.Same(fresh.Transform.Find("star")!.Owner, fresh.GetComponent<Probe>()!.other);
    }

    /// <summary>
    /// A prefab built while a scene runs goes under the given parent, or stands without one when
    /// none is passed.
    /// </summary>
    [Fact]
    public void LoadPrefabBuildsIntoTheRunningSceneAndWakesIt()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, "objects: [{name: canvas}]");
        var hud = YamlSceneSource.LoadPrefab(rt, "hud", rt.Obj("canvas").Transform);
        Assert.Same(rt.Obj("canvas").Transform, hud.Transform.Parent);
        // Awake has already run when LoadPrefab returns. The text ends in two empty parts because
        // this Probe has no peer, and null prints as nothing.
        Assert.Equal("next|panel||", rt.Obj("canvas/hud/panel/btnNext").GetComponent<Probe>()!.seenAtAwake);
        Assert.Same(rt.Obj("canvas/hud/panel"), rt.Obj("canvas/hud/panel/btnNext").GetComponent<Probe>()!.other);
        var second = YamlSceneSource.LoadPrefab(rt, "hud");
        Assert.NotSame(hud, second);
        // Looks below the second instance's own transform, so the check cannot find the first hud
        // by mistake.
        Assert.Same(second.Transform.Find("panel")!.Owner, second.Transform.Find("panel/btnNext")!.Owner.GetComponent<Probe>()!.other);
    }

    /// <summary>
    /// The three names fail for different reasons: a prefab that contains itself, one with no file,
    /// and a path leaving the prefab folder. The last points at a scene that does exist, so it is
    /// refused for its name and not because nothing is there.
    /// </summary>
    [Theory]
    [InlineData("loop", "prefabs/loop.yaml:4: expected a prefab that does not contain itself")]
    [InlineData("missing", "Unknown prefab 'missing'")]
    [InlineData("../scenes/good", "Prefab name '../scenes/good' is not")]
    public void LoadPrefabRefusesABrokenMissingOrOutsidePrefab(string name, string error)
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, "objects: [{name: canvas}]");
        // LoadPrefab reports a fault by throwing, unlike TryPrepareText, which returns false with
        // the error.
        var e = Assert.Throws<SceneFileException>(() => YamlSceneSource.LoadPrefab(rt, name));
        Assert.StartsWith(error, e.Message);
        // The canvas must be the sole object left, so a refused prefab leaves no half-built
        // objects in the scene.
        Assert.Equal(new[] { "canvas" }, rt.AllObjects().Select(o => o.Name));
    }

    /// <summary>
    /// Copies an object whose references point to itself, to its child and to an object outside it,
    /// through plain fields, a list, a record and an event.
    /// </summary>
    [Fact]
    public void ACopyOfALoadedObjectPointsIntoTheCopy()
    {
        var (rt, source) = SceneTestKit.Make();
        source.Load(rt, """
            objects:
              - name: outside
              - name: item
                components:
                  - type: Probe
                    other: item/icon
                    anchor: item/icon
                    peer: item/icon
                    objects: [item/icon, outside]
                    target: {interactiveTarget: item/icon}
                    onClick: [{target: item, method: OnClick, arg: {object: item/icon}}]
                children:
                  - name: icon
                    components: [{type: Probe}]
            """);
        var copy = rt.Instantiate(rt.Obj("item"));
        // Taken from the copy's transform, because a lookup by path could return the original's
        // icon.
        var icon = copy.Transform.Find("icon")!.Owner;
        var p = copy.GetComponent<Probe>()!;
        Assert.Same(icon, p.other);
        Assert.Same(icon.Transform, p.anchor);
        Assert.Same(icon.GetComponent<Probe>(), p.peer);
        // References to objects inside the copied tree move to their copies; 'outside' was not
        // copied, so both versions share it.
        Assert.Equal(new[] { icon, rt.Obj("outside") }, p.objects);
        Assert.Same(icon, p.target!.interactiveTarget);
        Assert.Same(copy, p.onClick.bindings[0].target);
        Assert.Same(icon, p.onClick.bindings[0].obj);
        // The original must still point at its own icon after the copy is made.
        Assert.Same(rt.Obj("item/icon"), rt.Obj("item").GetComponent<Probe>()!.other);
    }

    [Theory]
    [InlineData(5, "a registered component type, found 'Nope'", """
        objects:
          - name: a
            components:
              - type: Probe
              - type: Nope
        """)]
    [InlineData(5, "(did you mean 'speed'?), found 'speeed'", """
        objects:
          - name: a
            components:
              - type: Probe
                speeed: 2
        """)]
    [InlineData(3, "'x'", """
        objects:
          - name: a
            position: [1, x]
        """)]
    [InlineData(3, "a vector [x, y] or [x, y, z], found a list of 4", """
        objects:
          - name: a
            scale: [1, 2, 3, 4]
        """)]
    [InlineData(6, "no object 'ghost' under 'a'", """
        objects:
          - name: a
            components:
              - type: Probe
                label: fine
                other: a/ghost
        """)]
    [InlineData(4, "did you mean 'a/b'?", """
        objects:
          - name: a
            components:
              - {type: Probe, other: b}
            children: [{name: b}]
        """)]
    [InlineData(4, "(did you mean 'Probe'?), found 'Prboe'", """
        objects:
          - name: a
            components:
              - type: Prboe
        """)]
    [InlineData(4, "2 objects named 'b' under 'a'; rename one", """
        objects:
          - name: a
            components:
              - {type: Probe, other: a/b}
            children: [{name: b}, {name: b}]
        """)]
    [InlineData(5, "inside assets/, found '../../etc/passwd'", """
        objects:
          - name: a
            components:
              - type: Probe
                icon: ../../etc/passwd
        """)]
    [InlineData(3, "prefab name inside assets/prefabs/, found '../../etc/passwd'", """
        objects:
          - name: a
          - prefab: ../../etc/passwd
        """)]
    [InlineData(2, "existing prefab", """
        objects:
          - prefab: nothere
        """)]
    [InlineData(4, "whole number, found '1.5'", """
        objects:
          - name: a
            components:
              - {type: Probe, count: 1.5}
        """)]
    [InlineData(4, "one of Calm, Angry, found 'Happy'", """
        objects:
          - name: a
            components:
              - {type: Probe, mood: Happy}
        """)]
    [InlineData(5, "colour in quotes", """
        objects:
          - name: a
            components:
              - type: Probe
                tint: #ff0000ff
        """)]
    [InlineData(4, "a Probe for this field, found a Receiver", """
        objects:
          - name: a
            components:
              - {type: Probe, peer: "a:Receiver"}
              - {type: Receiver}
        """)]
    [InlineData(2, "a 'name:'", """
        objects:
          - tag: x
        """)]
    [InlineData(3, "found 'colour'", """
        objects:
          - name: a
            colour: red
        """)]
    [InlineData(3, "well-formed YAML", """
        objects:
          - name: a
            position: [1, 2
          - name: b
        """)]
    [InlineData(4, "'..' goes above", """
        objects:
          - name: a
            components:
              - {type: Probe, other: ../..}
        """)]
    [InlineData(6, "a path inside prefab 'hud'", """
        objects:
          - prefab: hud
            overrides:
              panel/btnNext:Probe:
                label: fine
              panel/btnPrev:
                active: false
        """)]
    [InlineData(4, "a component on 'panel'", """
        objects:
          - prefab: hud
            overrides:
              panel:Probe:
                label: no
        """)]
    [InlineData(5, "'lable'", """
        objects:
          - prefab: hud
            overrides:
              panel/btnNext:Probe:
                lable: typo
        """)]
    [InlineData(5, "a method name", """
        objects:
          - name: a
            components:
              - type: Probe
                onClick: [{target: a, method: ~}]
        """)]
    public void FaultsNameTheFileAndLine(int line, string fragment, string yaml)
    {
        var (_, source) = SceneTestKit.Make();
        Assert.False(source.TryPrepareText(yaml, out var build, out var error));
        Assert.Null(build);
        Assert.StartsWith($"scene.yaml:{line}: expected ", error);
        // Faults are separated by line breaks, so only the first is searched; a fragment found in
        // a later one does not count.
        Assert.Contains(fragment, error!.Split('\n')[0]);
    }

    /// <summary>
    /// Mixes two bad values and one bad reference, so neither the first fault nor the step that
    /// finds it may end the check early.
    /// </summary>
    [Fact]
    public void EveryFaultOfAFileIsReported()
    {
        var (_, source) = SceneTestKit.Make();
        Assert.False(source.TryPrepareText("""
            objects:
              - name: a
                position: [1]
                components:
                  - {type: Probe, count: many}
              - name: b
                components:
                  - {type: Probe, other: c}
            """, out _, out var error));
        // Cuts each message after its line number. 'scene.yaml:' is 11 characters long, so the
        // search from index 11 skips that colon and finds the next: 'scene.yaml:3: expected'
        // becomes 'scene.yaml:3:'.
        Assert.Equal(new[] { "scene.yaml:3:", "scene.yaml:5:", "scene.yaml:8:" }, error!.Split('\n').Select(l => l[..(l.IndexOf(':', 11) + 1)]));
    }

    [Fact]
    public void FaultsInsideAPrefabNameThePrefabFile()
    {
        var (_, source) = SceneTestKit.Make();
        // SetFile gives the source a file's text directly, so the test needs no faulty file on
        // disk.
        source.SetFile("prefabs/bad.yaml", """
            objects:
              - name: bad
                components:
                  - {type: Probe, other: nowhere}
            """);
        Assert.False(source.TryPrepareText("objects: [{prefab: bad}, {prefab: bad}]", out _, out var error));
        // Reported once, however often the prefab is placed.
        Assert.Equal("prefabs/bad.yaml:4: expected a path to an existing object, found 'nowhere' (no object 'nowhere' under 'bad')", error);
    }

    [Fact]
    public void APrefabThatContainsItselfIsAFault()
    {
        var (_, source) = SceneTestKit.Make();
        Assert.False(source.TryPrepareText("objects: [{prefab: loop}]", out _, out var error));
        Assert.Contains("prefabs/loop.yaml:4: expected a prefab that does not contain itself", error);
    }

    [Theory]
    [InlineData("broken", "scenes/broken.yaml:12: expected a path to an existing object, found 'room/tv'")]
    [InlineData("missing", "Unknown scene 'missing' (no file scenes/missing.yaml)")]
    [InlineData("../../etc/passwd", "Unknown scene '../../etc/passwd'")]
    public void ABrokenOrMissingSceneLeavesTheRunningSceneUntouched(string name, string error)
    {
        var (rt, _) = SceneTestKit.Make();
        // Loads by name without a Register call: installing the source is what lets the runtime
        // find scene files.
        Assert.True(rt.Scenes.LoadNow("good"), rt.Scenes.LastError);
        // Scene and girl are kept from before the failed load, so the checks compare the very same
        // instances and not equal-looking rebuilt ones.
        var scene = rt.Scenes.ActiveScene;
        var girl = rt.Obj("sceneContainer/girl");

        Assert.False(rt.Scenes.LoadNow(name));

        Assert.Same(scene, rt.Scenes.ActiveScene);
        Assert.False(girl.IsDestroyed);
        Assert.Equal(new[] { "sceneContainer", "girl" }, rt.AllObjects().Select(o => o.Name));
        Assert.StartsWith(error, rt.Scenes.LastError);
    }

    [Fact]
    public void FindFaultsChecksEveryFileAndAssetsUsedByListsWhatAScenesNames()
    {
        var (_, source) = SceneTestKit.Make();
        // Runs before any SetFile, so it sees the Fixtures folder alone. The faults come with
        // scenes ahead of prefabs.
        Assert.Equal(new[] { "scenes/broken.yaml", "prefabs/loop.yaml" }, source.FindFaults().Select(f => f.File));

        source.SetFile("prefabs/icon.yaml", """
            objects:
              - name: icon
                components: [{type: Probe, icon: ui/star}]
            """);
        source.SetFile("scenes/shop.yaml", """
            objects:
              - name: shop
                components:
                  - type: Probe
                    icon: ui/coin
                children:
                  - prefab: icon
                  - prefab: icon
            """);
        // The prefab is placed twice but its sprite is listed once, with the prefab's file and
        // line instead of the scene's. Sorting by name keeps the check free of the order in which
        // uses are found.
        Assert.Equal(
            new[] { new SceneAssetUse(typeof(FakeSprite), "ui/coin", "scenes/shop.yaml", 5), new SceneAssetUse(typeof(FakeSprite), "ui/star", "prefabs/icon.yaml", 3) },
            source.AssetsUsedBy("shop")!.OrderBy(a => a.Name));
        // A scene with no file gives null, which a caller can tell apart from a scene that uses no
        // assets.
        Assert.Null(source.AssetsUsedBy("nothing"));
    }

    /// <summary>
    /// Works in a temporary folder because it has to rewrite files, which would disturb the
    /// fixtures other tests read.
    /// </summary>
    [Fact]
    public void AChangedFileIsReadAgainAndAnUnchangedOneComesFromTheCache()
    {
        var dir = Directory.CreateTempSubdirectory("scenes");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "prefabs"));
            var scene = Path.Combine(dir.FullName, "scenes", "s.yaml");
            var prefab = Path.Combine(dir.FullName, "prefabs", "p.yaml");
            File.WriteAllText(scene, "objects: [{name: one}, {prefab: p}]");
            File.WriteAllText(prefab, "objects: [{name: inner}]");
            var (rt, source) = SceneTestKit.Make(dir.FullName);

            Assert.True(source.TryPrepare("s", out var first, out _));
            Assert.True(source.TryPrepare("s", out var again, out _));
            // Compares the object behind each build delegate; the same Target twice means the
            // second call reused the first result.
            Assert.Same(first!.Target, again!.Target);

            // Only the prefab changes, so the cached scene must also be dropped when a file it
            // uses is newer, not just when its own file is.
            File.WriteAllText(prefab, "objects: [{name: innerChanged}]");
            // Moves the time clearly forward, since two quick writes could otherwise get the same
            // timestamp on a coarse file system.
            File.SetLastWriteTimeUtc(prefab, DateTime.UtcNow.AddSeconds(5));
            Assert.True(rt.Scenes.LoadNow("s"), rt.Scenes.LastError);
            Assert.Equal(new[] { "one", "innerChanged" }, rt.Scenes.ActiveScene.Roots.Select(r => r.Name));
        }
        finally { dir.Delete(true); }
    }
}

/// <summary>Euler angles come back through a quaternion; a few millionths of a degree may differ.</summary>
sealed class Vec3Near : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Measures the distance between the two vectors, so the tolerance of 0.001 covers the three
    /// axes together.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearly equal ones would hash
    /// differently, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
