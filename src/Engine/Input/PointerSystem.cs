using System.Numerics;

namespace SweetTrouble.Engine;

/// <summary>
/// Turns the frame's touches into pointer events. A touch that begins goes to what
/// <see cref="Pointer.Hit"/> finds (the topmost UI element, else the topmost 2D collider through
/// the main camera), and from that object up through its parents to the first that takes it.
/// The object that took the press gets the release wherever the finger is; the object that took
/// the drag keeps getting drag events until release. A press on nothing does nothing.
/// </summary>
/// <remarks>Made by the first camera or canvas that wakes; hosts may make it earlier with GetSystem.</remarks>
public sealed class PointerSystem : EngineSystem, IScreenLocator
{
    sealed class Press
    {
        public readonly PointerEventData Data = new();
        public SceneObject? ClickTarget;
    }

    readonly Dictionary<int, Press> presses = new();

    public override int Order => -100;

    /// <summary>Screen pixels a finger must move before a drag begins.</summary>
    public float DragThreshold { get; set; }

    /// <summary>The touches held now, by pointer id.</summary>
    public IEnumerable<PointerEventData> ActivePointers => presses.Values.Select(p => p.Data);

    protected internal override void OnAttached()
    {
        if (!Runtime.ScreenLocators.Contains(this)) Runtime.ScreenLocators.Add(this);
    }

    public bool TryGetScreenPoint(SceneObject o, out Vector2 screen) => Pointer.TryGetScreenPoint(o, out screen);

    protected internal override void Run(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        foreach (var touch in Runtime.Input.Touches.ToArray())
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began: Begin(touch); break;
                case TouchPhase.Moved: Move(touch); break;
                case TouchPhase.Stationary: Hold(touch); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: End(touch); break;
            }
        }
    }

    protected internal override void OnSceneUnloading(Scene scene) => presses.Clear();

    void Begin(Touch touch)
    {
        if (presses.Remove(touch.Id, out var stale)) Finish(stale, touch);
        var p = new Press();
        var d = p.Data;
        d.PointerId = touch.Id;
        d.Position = d.PressPosition = touch.Position;
        d.Delta = Vector2.Zero;
        d.WorldPosition = Pointer.ToWorld(Runtime, touch.Position) ?? Vector3.Zero;
        var hit = Pointer.Hit(Runtime, touch.Position);
        presses[touch.Id] = p;
        if (hit == null) return;

        d.PressHit = d.Current = hit.Value.Object;
        d.OverUI = hit.Value.OverUI;
        d.PressObject = FindUp(hit.Value.Object, static c => c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler);
        d.DragObject = FindUp(hit.Value.Object, static c => c is IDragHandler or IBeginDragHandler or IEndDragHandler);
        p.ClickTarget = FindUp(hit.Value.Object, static c => c is IPointerClickHandler);
        Send<IPointerDownHandler>(d.PressObject, d, static (h, e) => h.OnPointerDown(e));
    }

    void Move(Touch touch)
    {
        if (!presses.TryGetValue(touch.Id, out var p)) return;
        var d = Track(p, touch);
        if (d.DragObject == null) return;
        if (!d.IsDragging)
        {
            if (Vector2.Distance(d.Position, d.PressPosition) < DragThreshold) return;
            d.IsDragging = true;
            Send<IBeginDragHandler>(d.DragObject, d, static (h, e) => h.OnBeginDrag(e));
        }
        Send<IDragHandler>(d.DragObject, d, static (h, e) => h.OnDrag(e));
    }

    void Hold(Touch touch)
    {
        if (presses.TryGetValue(touch.Id, out var p)) Track(p, touch);
    }

    void End(Touch touch)
    {
        if (!presses.Remove(touch.Id, out var p)) return;
        Finish(p, touch);
    }

    void Finish(Press p, Touch touch)
    {
        var d = Track(p, touch);
        var now = Pointer.Hit(Runtime, touch.Position);
        d.Current = now?.Object;
        Send<IPointerUpHandler>(d.PressObject, d, static (h, e) => h.OnPointerUp(e));
        if (p.ClickTarget != null && touch.Phase != TouchPhase.Canceled && now != null
            && FindUp(now.Value.Object, static c => c is IPointerClickHandler) == p.ClickTarget)
            Send<IPointerClickHandler>(p.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
        if (d.IsDragging)
            Send<IEndDragHandler>(d.DragObject, d, static (h, e) => h.OnEndDrag(e));
        d.IsDragging = false;
    }

    PointerEventData Track(Press p, Touch touch)
    {
        var d = p.Data;
        d.Delta = touch.Position - d.Position;
        d.Position = touch.Position;
        d.WorldPosition = Pointer.ToWorld(Runtime, touch.Position) ?? d.WorldPosition;
        return d;
    }

    /// <summary>The first object from <paramref name="o"/> up its parents with an enabled component matching.</summary>
    static SceneObject? FindUp(SceneObject? o, Func<Component, bool> takes)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.Owner.Components)
                if (c.IsActiveAndEnabled && takes(c)) return t.Owner;
        return null;
    }

    // Every enabled handler of the kind on the object; an object made inactive by an earlier
    // handler gets nothing more.
    void Send<T>(SceneObject? target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (!target.Alive() || !target.ActiveInHierarchy) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Runtime.Log.Error($"{c.GetType().Name}.{typeof(T).Name[1..^7]} on '{target.Name}' threw: {ex}"); }
        }
    }
}
