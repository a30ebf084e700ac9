/*
 * Builds a playable level in code and loads it, so tests can click, drag and wait without a scene
 * file. The LevelFixture constructor registers component types and the Build callback, loads the
 * scene, then runs it through Play until the chosen settling time has passed. Build wires the HUD
 * and panels to MainScript and puts SceneContainer and RecordingHandler together on
 * "sceneContainer". The handler appends what reaches it to got, which tests compare in order. A
 * test adds its own objects through the extra callback, with Thing for interactables, and disposes
 * the fixture to release its assets.
 */
using System.Collections;
using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests;

/// <summary>A handler that records what reaches it.</summary>
public sealed class RecordingHandler : LevelHandler
{
    /// <summary>
    /// Kept in arrival order and not cleared here, so an expected list must account for earlier
    /// presses too, empty strings included.
    /// </summary>
    public readonly List<string> got = new();
    public SceneObject? girl;
    public SceneObject? boxed;

    protected override void OnUseItem(string param)
    {
        // Recorded before the removal below, so a "takeFirst" call shows up in got even when
        // nothing has been picked.
        got.Add(param);
        // A handler that takes the item out itself before the bar uses it up.
        if (param == "takeFirst" && Data.itemPicked.Count > 0) removeItem(Data.itemPicked[0]);
    }

    /// <summary>
    /// Reached by name, not by a direct call: the page tests find "page 1" in got after an arrow
    /// click, so renaming it would break them.
    /// </summary>
    void indexChanged(int page) => got.Add("page " + page);

    void boxPlaced() => got.Add("boxPlaced");

    void shake() => got.Add("shake");

    public IEnumerator named()
    {
        // Queued before the long wait, so "delayed" can reach got while this routine is still
        // waiting.
        after(2, () => got.Add("delayed"));
        yield return Wait.Seconds(10);
        got.Add("named ended");
    }

    /// <summary>
    /// A win in this fixture runs the stoppingWin routine in place of the base class's gameWin.
    /// </summary>
    public override IEnumerator gameWin() => stoppingWin();
}

/// <summary>
/// A level scene built in code with everything the level runtime expects: camera, HUD, fade mask,
/// win and fail panels, item bar with six slots, page arrows and marks, texts and the music object.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the catalog is already filled when
    /// the runtime takes it.
    /// </summary>
    public readonly TestAssets Assets = new TestAssets()
        .Sound("youwin").Sound("gamelose").Sound("pop").Sound("transition").Sound("click").Sound("push")
        .Text("lang/en.txt", "levelname4 = The Broken TV\nwintitle = Well done!\nfailtitle = Oh no\nbtnMenu = Menu\nbtnRetry = Retry\n")
        .Text("lang/zh.txt", "levelname4 = 坏电视\n");

    public Runtime Rt { get; }
    public ScriptDriver Play { get; }
    public Action<SceneObject>? AddToScene { get; set; }

    /// <param name="settled">Wait out the opening fade, which covers the screen (and takes taps) for a second.</param>
    public LevelFixture(string scene = "level4", int marks = 3, Action<SceneObject, Runtime>? extra = null, bool settled = false)
    {
        Rt = new Runtime { Assets = Assets.Catalog };
        // Both assemblies are registered before LoadNow, so their component types are known by the
        // time Build adds them.
        Rt.Components.RegisterAssembly(typeof(Runtime).Assembly);
        Rt.Components.RegisterAssembly(GameAssembly.Assembly);
        GameSetup.RegisterScripting(Rt);
        Rt.Scenes.Register(scene, rt => Build(rt, marks, extra));
        // Gives the scenes a test may move on to an empty builder, so loading one finds a
        // registered name. Don't pass one of these three as scene: it would be registered again
        // here with nothing in it.
        foreach (var other in new[] { "LevelMenu", "MainMenu", "level5" }) Rt.Scenes.Register(other, _ => { });
        Rt.Scenes.LoadNow(scene);
        Play = new ScriptDriver(Rt);
        // 1.1 s outlasts the one-second fade, while 0.2 s leaves it running, so a test that taps
        // the scene right away needs settled.
        Play.Wait(settled ? 1.1f : 0.2f);
    }

    public void Dispose() => Assets.Dispose();

    /// <summary>
    /// Inactive objects are found too, which lets tests read a picked item or a hidden arrow. A
    /// wrong name throws on the null here, but a missing component comes back as null despite the
    /// return type.
    /// </summary>
    public T Find<T>(string name) where T : class => SceneLookup.Anywhere(Rt, name)!.GetComponent<T>()!;
    public SceneObject Obj(string name) => SceneLookup.Anywhere(Rt, name)!;
    public RecordingHandler Handler => Find<RecordingHandler>("sceneContainer");
    public MainScript Main => Find<MainScript>("levelController");

    /// <summary>
    /// Positions are offsets from the parent: "panel" at (0, -800) holding btnNext at (150, -200)
    /// puts the button at (150, -1000) as seen from the panel's own parent.
    /// </summary>
    static SceneObject Ui(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(pos, 0);
        return o;
    }

    static Label Text(string name, Transform parent, Vector2 pos) => Ui(name, parent, pos, new(200, 40)).AddComponent<Label>();

    /// <summary>
    /// Each name in methods becomes its own click binding on the receiver, in the order given, with
    /// the button object as argument. Without names the button starts with no bindings.
    /// </summary>
    static Button ButtonAt(string name, Transform parent, Vector2 pos, SceneObject receiver, params string[] methods)
    {
        var b = Ui(name, parent, pos, new(120, 60));
        b.AddComponent<Image>();
        var btn = b.AddComponent<Button>();
        foreach (var m in methods)
            btn.onClick.bindings.Add(new EventBinding { target = receiver, method = m, argKind = EventArgKind.Object, obj = b });
        Text("Text", b.Transform, Vector2.Zero);
        return btn;
    }

    static void Build(Runtime rt, int marks, Action<SceneObject, Runtime>? extra)
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
        var special = new SceneObject("specialCam");
        special.Transform.Position = new Vector3(0, 0, -10);
        var sc = special.AddComponent<Camera>();
        sc.OrthographicSize = 5;
        sc.Depth = 5;
        var sp = new SceneObject("__specialSp");
        sp.AddComponent<SpriteRenderer>().Enabled = false;
        new SceneObject("texts").AddComponent<Localization>();
        new SceneObject("music").AddComponent<musicScript>();

        // Made before the canvas because the buttons take it as their receiver; its fields are
        // filled in as the pieces appear.
        var controller = new SceneObject("levelController");
        var main = controller.AddComponent<MainScript>();

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var canvas = canvasObj.Transform;
        main.txtCoin = Text("txtCoin", canvas, new(-560, 320));
        main.txtLevel = Text("txtLevel", canvas, new(0, 320));
        ButtonAt("btnSkip", canvas, new(560, 320), controller, "buttonHandler");
        // The arrows get no binding here, yet clicking them turns pages in the tests, so the level
        // code attaches their handling at run time.
        ButtonAt("btnTurnLeft", canvas, new(-600, 0), controller);
        ButtonAt("btnTurnRight", canvas, new(600, 0), controller);

        // At y -420 and 120 high, the bar has its top edge at -360, the bottom of a 720-high
        // screen, so it starts just out of view. The picking test expects it at -300, fully
        // inside.
        var items = Ui("items", canvas, new(0, -420), new(900, 120));
        items.AddComponent<Image>();
        var bar = items.AddComponent<UIItemBar>();
        for (int i = 0; i < 6; i++)
        {
            // Centres run from -375 to 375 in steps of 150, symmetric in the 900-wide bar.
            var slot = Ui("slot" + i, items.Transform, new(-375 + 150 * i, 0), new(100, 100));
            slot.AddComponent<Image>();
            var trig = slot.AddComponent<EventTrigger>();
            // The three events pass the slot itself, which is how the one bar component learns
            // which slot is being dragged.
            trig.pointerDown.bindings.Add(new EventBinding { target = items, method = "beginDrag", argKind = EventArgKind.Object, obj = slot });
            trig.drag.bindings.Add(new EventBinding { target = items, method = "onDrag", argKind = EventArgKind.Object, obj = slot });
            trig.pointerUp.bindings.Add(new EventBinding { target = items, method = "endDrag", argKind = EventArgKind.Object, obj = slot });
        }
        _ = bar;

        var win = Ui("PanelWin", canvas, Vector2.Zero, new(1280, 720));
        win.SetActive(false);
        var wp = Ui("panel", win.Transform, new(0, -800), new(600, 500));
        ButtonAt("btnNext", wp.Transform, new(150, -200), controller, "OnClick");
        // Shares its spot with btnNext, so just one of the two should be showing at a time.
        ButtonAt("btnEnd", wp.Transform, new(150, -200), controller, "OnClick");
        var title = Ui("winTitle", wp.Transform, new(0, 200), new(400, 60));
        Text("Text 1", title.Transform, Vector2.Zero);
        Text("Text 2", title.Transform, Vector2.Zero);
        var info = Ui("Panel", wp.Transform, Vector2.Zero, new(400, 200));
        Text("levelscore", info.Transform, new(0, 40));
        Text("txtTime", info.Transform, new(0, -40));
        // The stars sit at x -120, 0 and 120. Their images are off while the objects stay active,
        // so showing one means enabling its Image.
        for (int i = 1; i <= 3; i++) Ui("star" + i, wp.Transform, new(-120 + 120 * (i - 1), 120), new(80, 80)).AddComponent<Image>().Enabled = false;
        main.panelWin = win;

        var fail = Ui("PanelFail", canvas, Vector2.Zero, new(1280, 720));
        fail.SetActive(false);
        var fp = Ui("panel", fail.Transform, new(0, -800), new(600, 500));
        Text("failTitle", fp.Transform, new(0, 150));
        ButtonAt("btnMenu", fp.Transform, new(-150, -150), controller, "OnClick");
        // One click runs both bindings, OnClick first.
        ButtonAt("btnRetry", fp.Transform, new(150, -150), controller, "OnClick", "buttonHandler");
        main.panelFail = fail;

        var mask = Ui("mask", canvas, Vector2.Zero, new(1280, 720));
        main.mask = mask.AddComponent<Image>();
        // Starts inactive, so whatever runs the opening fade has to activate the object first.
        mask.SetActive(false);

        var root = new SceneObject("sceneContainer");
        var pages = root.AddComponent<SceneContainer>();
        // Marks stand 12.8 apart, so pages 0, 1 and 2 are at x 0, 12.8 and 25.6, the camera
        // positions the page tests expect. Zero marks gives an empty array, not null.
        pages.mapMarks = Enumerable.Range(0, marks).Select(i =>
        {
            var m = new SceneObject("mark" + i);
            m.Transform.SetParent(root.Transform);
            m.Transform.Position = new Vector3(i * 12.8f, 0, 0);
            return m;
        }).ToArray();
        root.AddComponent<RecordingHandler>();
        // Runs last, so the callback can already get the SceneContainer and handler from root and
        // change them.
        extra?.Invoke(root, rt);
    }

    /// <summary>An interactable with a picture and a collider under the level root.</summary>
    public static SceneObject Thing(SceneObject root, string name, Vector3 at, string param, bool pickable = false)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform);
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(name, 100, 100);
        o.AddComponent<BoxCollider2D>();
        var it = o.AddComponent<ItemInteractable>();
        it.pickable = pickable;
        // Twice as wide as high, so a 100-wide slot shows it at 100 by 50.
        it.Icon = Sprite.Create(name + "Icon", 200, 100);
        // The param ends up in OnUseItem, and an empty one is still recorded, as "".
        it.pickUpInteractive = new PickUpInteractive { methodName = "useItem", param = param };
        return o;
    }
}
