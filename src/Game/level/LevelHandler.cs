using System.Collections;
using System.Numerics;
using System.Reflection;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// What every level handler shares: binding its object fields by name, showing and hiding
/// pictures, paging the camera, the item bar, the scene shake, the slap, and the closing routines.
/// A handler sits on the level's root object ("sceneContainer"), where every tap and drop arrives
/// as <see cref="useItem(string)"/>.
/// </summary>
public abstract class LevelHandler : Component
{
    public SceneObject? btnTurnLeft;
    public SceneObject? btnTurnRight;

    protected static GameData Data => GameData.getInstance();
    protected static GameManager Sound => GameManager.getInstance();

    /// <summary>Binds fields, then runs the level's own start (<see cref="OnLevelStart"/>).</summary>
    protected override void Start()
    {
        BindByName();
        OnLevelStart();
    }

    /// <summary>The level's own start: music, opening routines.</summary>
    protected virtual void OnLevelStart() { }

    /// <summary>
    /// Every public object field whose name is the name of an active scene object is set to that
    /// object; a field without an active namesake keeps what the scene gave it.
    /// </summary>
    public void BindByName()
    {
        foreach (var f in BindableFields(GetType()))
        {
            var o = Runtime.Find(f.Name);
            if (o != null) f.SetValue(this, o);
        }
    }

    static readonly Dictionary<Type, FieldInfo[]> bindable = new();

    static FieldInfo[] BindableFields(Type t)
    {
        lock (bindable)
        {
            if (!bindable.TryGetValue(t, out var fs))
            {
                fs = t.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Where(f => f.FieldType == typeof(SceneObject)).OrderBy(f => f.MetadataToken).ToArray();
                bindable[t] = fs;
            }
            return fs;
        }
    }

    /// <summary>The entry for every tap, release and drop; ignored while input is locked.</summary>
    public void useItem(string param)
    {
        if (Data.isLock) return;
        OnUseItem(param ?? "");
    }

    /// <summary>A press or drop configured without a parameter.</summary>
    public void useItem() => useItem("");

    protected abstract void OnUseItem(string param);

    /// <summary>Shows or hides a picture (and its "shadow" child) without deactivating the object.</summary>
    public void showHide(SceneObject? g, bool showOrHide)
    {
        if (!g.Alive()) return;
        if (g.GetComponent<SpriteRenderer>() is { } r) r.Enabled = showOrHide;
        var shadow = g.Transform.Find("shadow")?.Owner;
        if (shadow == null) return;
        if (shadow.GetComponent<MeshRenderer>() is { } m) m.Enabled = showOrHide;
        else if (shadow.GetComponent<SpriteRenderer>() is { } s) s.Enabled = showOrHide;
    }

    protected void show(SceneObject? g) => showHide(g, true);
    protected void hide(SceneObject? g) => showHide(g, false);

    protected static bool shown(SceneObject? g) => g.Alive() && g.GetComponent<SpriteRenderer>() is { Enabled: true };

    protected SceneContainer? Pages => Runtime.Find("sceneContainer")?.GetComponent<SceneContainer>();

    public void changeScenePos(int index) => changeScenePos(index, false);

    public void changeScenePos(int index, bool keeplock) => Pages?.manualScene(index, keeplock);

    /// <summary>Shows or hides the page arrows; shown arrows that lead nowhere hide again.</summary>
    public void showHideUI(bool show)
    {
        var pages = Owner.GetComponent<SceneContainer>();
        btnTurnLeft ??= pages?.btnLeft?.Owner;
        btnTurnRight ??= pages?.btnRight?.Owner;
        btnTurnLeft?.SetActive(show);
        btnTurnRight?.SetActive(show);
        if (show) Owner.SendMessage("checkArrow");
    }

    /// <summary>Takes the first item of that name out of the bar, then redraws the bar.</summary>
    public void removeItem(SceneObject? g)
    {
        if (g != null)
        {
            int i = Data.itemPicked.FindIndex(o => o.Name == g.Name);
            if (i >= 0) Data.itemPicked.RemoveAt(i);
        }
        refreshItems();
    }

    protected void refreshItems() => Runtime.Find("items")?.GetComponent<UIItemBar>()?.refreshUI();

    protected void pick(SceneObject? g)
    {
        if (g.Alive()) g.GetComponent<ItemInteractable>()?.fakeClick();
    }

    protected bool hasItem(string name) => Data.itemPicked.Any(o => o.Name == name);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, as a routine of this handler.</summary>
    protected void after(float seconds, Action action) => StartRoutine(Util.DelayToInvokeDo(action, seconds));

    /// <summary>The scene shake: the root object trembles for 0.5 s.</summary>
    public void shakeScene(float strength = 0.3f) =>
        Transform.ShakePosition(0.5f, strength, vibrato: 10, randomness: 90, snapping: false, fadeOut: true);

    /// <summary>Tapping the girl: she slaps, the scene shakes, and the level fails.</summary>
    protected void slap(SceneObject? girlslap1, SceneObject? girlslap2, bool withSound, params SceneObject?[] posesToHide)
    {
        Data.isLock = true;
        show(girlslap1);
        foreach (var p in posesToHide) hide(p);
        shakeScene();
        if (withSound) Sound.playSfx("slap");
        after(0.1f, () =>
        {
            show(girlslap2);
            hide(girlslap1);
            StartRoutine(nameof(gameFailed));
        });
    }

    /// <summary>The closing win routine; plain by default. Handlers pick their form.</summary>
    public virtual IEnumerator gameWin() => plainWin();

    /// <summary>The closing fail routine; plain by default.</summary>
    public virtual IEnumerator gameFailed() => plainFail();

    protected IEnumerator plainWin()
    {
        yield return Wait.Seconds(1);
        Data.main?.gameWin(false);
    }

    protected IEnumerator plainFail()
    {
        yield return Wait.Seconds(1);
        Data.main?.gameFailed();
    }

    protected IEnumerator stoppingWin()
    {
        yield return Wait.Seconds(1);
        StopAllRoutines();
        Data.main?.gameWin(false);
    }

    protected IEnumerator stoppingFail()
    {
        yield return Wait.Seconds(1);
        StopAllRoutines();
        Data.main?.gameFailed();
    }

    /// <summary>The heart win: a heart rises from the happy girl and fades, then the level is won.</summary>
    protected IEnumerator heartWin(SceneObject? happyGirl, bool placeHeart = true, bool withSound = true)
    {
        yield return Wait.Seconds(1);
        StopAllRoutines();
        if (withSound) Sound.playSfx("giveheart");
        riseHeart(placeHeart ? happyGirl : null);
        Data.main?.gameWin(false);
    }

    /// <summary>
    /// The "heart" shows, rises to world y 1 and fades out over 2 s; with <paramref name="above"/>
    /// it is first placed 1 unit over that picture.
    /// </summary>
    protected void riseHeart(SceneObject? above = null)
    {
        var heart = Runtime.Find("heart");
        if (heart?.GetComponent<SpriteRenderer>() is not { } r) return;
        if (above.Alive()) heart.Transform.Position = above.Transform.Position + new Vector3(0, 1, 0);
        r.Enabled = true;
        heart.Transform.MoveY(1, 2f);
        r.Fade(0, 2f);
    }
}
