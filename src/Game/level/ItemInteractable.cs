using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Turns a touch on the object's collider into the level's messages (press: param, release:
/// param + "_up"), and moves a pickable object into the item bar. As an item in the bar it holds
/// its drop targets.
/// </summary>
public sealed class ItemInteractable : Component, IPointerDownHandler, IPointerUpHandler, IWiredCalls
{
    public const string WrongPageLine = "Object is interactive with this, but not allowed on this page.";

    public bool pickable;
    public Sprite? Icon;
    public string param = "";
    public List<InteractiveTarget> interactiveTargets = new();
    public PickUpInteractive? pickUpInteractive = new();
    [RuntimeOnly] public SceneContainer? sceneContainer;

    static GameData Data => GameData.getInstance();

    protected override void Start() => FindPages();

    void FindPages() => sceneContainer ??= Runtime.Find("sceneContainer")?.GetComponent<SceneContainer>();

    public void OnPointerDown(PointerEventData e) => _OnMouseDown();

    public void OnPointerUp(PointerEventData e) => _OnMouseUp();

    /// <summary>Presses the object exactly as a touch would.</summary>
    public void fakeClick() => _OnMouseDown();

    /// <summary>Releases the object exactly as a touch would.</summary>
    public void fakeUp() => _OnMouseUp();

    bool PictureHidden => Owner.GetComponent<SpriteRenderer>() is { } r && !r.Enabled;

    bool WrongPage(int lockIndex, bool isLock)
    {
        FindPages();
        if (!isLock || sceneContainer == null || sceneContainer.cPage == lockIndex) return false;
        Runtime.Log.Debug(WrongPageLine);
        return true;
    }

    void _OnMouseDown()
    {
        if (Data.isLock || PictureHidden) return;
        var rec = pickUpInteractive;
        if (rec != null)
        {
            if (WrongPage(rec.lockIndex, rec.isLock)) return;
            rec.methodTarget = Transform.Root.Owner;
            rec.param ??= "";
            Send(rec.methodTarget, rec.methodName, rec.param, "");
        }
        if (pickable) UIItemBar.Pick(Owner);
    }

    void _OnMouseUp()
    {
        if (Data.isLock || PictureHidden) return;
        var rec = pickUpInteractive;
        if (rec == null || WrongPage(rec.lockIndex, rec.isLock)) return;
        rec.methodTarget = Transform.Root.Owner;
        Send(rec.methodTarget, rec.methodName, rec.param ?? "", "_up");
    }

    /// <summary>The press message to the level's root and each drop's message, as they are sent; releases go unchecked (most levels ignore them).</summary>
    public IEnumerable<WiredCall> WiredCalls()
    {
        if (pickUpInteractive is { } rec && !string.IsNullOrWhiteSpace(rec.methodName))
            yield return Call(rec.source, nameof(pickUpInteractive), Transform.Root.Owner, rec.methodName, rec.param);
        foreach (var t in interactiveTargets)
            if (!string.IsNullOrWhiteSpace(t.methodName))
                yield return Call(t.source, $"{nameof(interactiveTargets)} (a drop on '{t.interactiveTarget?.Name}')", t.methodTarget, t.methodName, t.param);
    }

    WiredCall Call(string source, string what, SceneObject? target, string method, string? param)
    {
        bool hasArg = !string.IsNullOrWhiteSpace(param);
        return new WiredCall(source, $"{nameof(ItemInteractable)}.{what} of '{Transform.Path}'", target, method, hasArg, hasArg ? param : null);
    }

    /// <summary>The press and release message: with the parameter when it holds more than white space.</summary>
    internal static void Send(SceneObject? target, string? method, string param, string suffix)
    {
        if (target == null || string.IsNullOrWhiteSpace(method)) return;
        if (!string.IsNullOrWhiteSpace(param)) target.SendMessage(method, param + suffix);
        else target.SendMessage(method);
    }
}
