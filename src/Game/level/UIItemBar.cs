using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The item bar on "items": six slots showing <see cref="GameData.itemPicked"/> in order. An item
/// is dragged out of its slot and dropped on one of its targets; the bar slides in when it holds
/// something and out when it is empty.
/// </summary>
public sealed class UIItemBar : Component
{
    public const int maxSlot = 6;

    [RuntimeOnly] public List<Transform> slots = new();
    [RuntimeOnly] public SceneObject? specialSp;
    [RuntimeOnly] public SceneObject? specialCam;
    [RuntimeOnly] public float[] scales = new float[maxSlot];
    [RuntimeOnly] public SceneContainer? sceneContainer;
    [RuntimeOnly] public float barHeight;
    [RuntimeOnly] public float UIScreenHeight;
    [RuntimeOnly] public float oriWidth;
    [RuntimeOnly] public float oriHeight;
    [RuntimeOnly] public bool startDrag;
    [RuntimeOnly] public bool isFolded = true;

    static GameData Data => GameData.getInstance();

    protected override void Start()
    {
        sceneContainer = Runtime.Find("sceneContainer")?.GetComponent<SceneContainer>();
        slots = Transform.Children.Take(maxSlot).ToList();
        specialCam = SceneLookup.Anywhere(Runtime, "specialCam");
        specialSp = SceneLookup.Anywhere(Runtime, "__specialSp");
        var rect = Owner.GetComponent<RectTransform>();
        UIScreenHeight = rect?.Canvas?.GetComponent<RectTransform>()?.Height ?? rect?.Canvas?.ReferenceResolution.Y ?? 720f;
        barHeight = rect?.Height ?? 0;
        foreach (var s in slots)
        {
            var img = s.Owner.GetComponent<Image>();
            if (img == null) continue;
            img.Enabled = false;
            var size = img.RectTransform.Size;
            oriWidth = size.X;
            oriHeight = size.Y;
        }
    }

    Image? SlotImage(int i) => i < slots.Count ? slots[i].Owner.GetComponent<Image>() : null;

    /// <summary>
    /// Takes <paramref name="item"/> out of the scene into the bar, whatever the input lock (a level
    /// that hands the boy something calls it); a full bar blinks red instead and keeps nothing.
    /// </summary>
    public static bool Pick(SceneObject item)
    {
        var rt = item.Runtime;
        if (Data.itemPicked.Count >= maxSlot)
        {
            FlashFull(rt);
            return false;
        }
        Data.itemPicked.Add(item);
        rt.Find("items")?.GetComponent<UIItemBar>()?.refreshUI();
        item.SetActive(false);
        GameManager.getInstance().playSfx("pop");
        return true;
    }

    // A full bar blinks red for 0.8 s and holds the input lock meanwhile; the object stays put.
    static void FlashFull(Runtime rt)
    {
        var bar = rt.Find("items")?.GetComponent<Image>();
        Data.isLock = true;
        if (bar == null)
        {
            Data.isLock = false;
            return;
        }
        var before = bar.Color;
        Tween.Sequence()
            .Append(bar.ColorTo(new Color(1, 0, 0, 0.5f), 0.4f))
            .Append(bar.ColorTo(before, 0.4f))
            .SetTarget(bar.Owner)
            .OnComplete(() => Data.isLock = false);
    }

    /// <summary>Redraws the slots from the picked items and slides the bar in or out.</summary>
    public void refreshUI()
    {
        for (int i = 0; i < slots.Count; i++) if (SlotImage(i) is { } img) img.Enabled = false;
        var items = Data.itemPicked;
        for (int i = 0; i < items.Count && i < slots.Count; i++)
        {
            var img = SlotImage(i);
            if (img == null) continue;
            img.Enabled = true;
            var icon = items[i].GetComponent<ItemInteractable>()?.Icon;
            img.Sprite = icon;
            if (icon != null && icon.Width > 0)
            {
                float wn = icon.Width, hn = icon.Height;
                float r = icon.Bounds.Height / icon.Bounds.Width;
                img.RectTransform.SizeDelta = wn > hn ? new Vector2(oriWidth, r * oriWidth) : new Vector2(oriHeight / r, oriHeight);
            }
            scales[i] = 1;
            img.Color = Color.White;
        }
        if (!isFolded && items.Count == 0)
        {
            Transform.LocalMoveY(-UIScreenHeight / 2 - barHeight / 2, 0.2f);
            isFolded = true;
        }
        else if (isFolded && items.Count > 0)
        {
            Transform.LocalMoveY(-UIScreenHeight / 2 + barHeight / 2, 0.2f);
            isFolded = false;
        }
    }

    int SlotIndex(SceneObject g) => g.Transform.SiblingIndex;

    /// <summary>Pointer down on a slot: the item's picture follows the finger.</summary>
    public void beginDrag(SceneObject g)
    {
        if (Data.isLock) return;
        int k = SlotIndex(g);
        if (k < 0 || k >= Data.itemPicked.Count) return;
        startDrag = true;
        var img = g.GetComponent<Image>();
        var sr = specialSp?.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.Enabled = true;
            sr.Sprite = img?.Sprite;
            PlaceUnderFinger();
            specialSp!.Transform.LocalScale = new Vector3(k < scales.Length ? scales[k] : 1f);
        }
        if (img != null) img.Enabled = false;
    }

    public void onDrag(SceneObject g)
    {
        if (Data.isLock || !startDrag) return;
        PlaceUnderFinger();
    }

    void PlaceUnderFinger()
    {
        var cam = specialCam?.GetComponent<Camera>() ?? Camera.Main(Runtime);
        if (cam == null || specialSp == null) return;
        var w = cam.ScreenToWorld(Runtime.Input.PointerPosition);
        specialSp.Transform.Position = new Vector3(w.X, w.Y, specialSp.Transform.Position.Z);
    }

    /// <summary>Pointer up on a slot: the item is dropped on the first of its targets under the finger.</summary>
    public void endDrag(SceneObject g)
    {
        if (Data.isLock || !startDrag) return;
        startDrag = false;
        int k = SlotIndex(g);
        var img = g.GetComponent<Image>();
        if (img != null) img.Enabled = true;
        var sr = specialSp?.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Enabled = false;
        if (k < 0 || k >= Data.itemPicked.Count) return;
        var item = Data.itemPicked[k];
        var targets = item.GetComponent<ItemInteractable>()?.interactiveTargets;
        if (targets == null) return;
        foreach (var col in Pointer.CollidersAt(Runtime, Runtime.Input.PointerPosition))
        {
            var rec = targets.FirstOrDefault(t => ReferenceEquals(t.interactiveTarget, col.Owner));
            if (rec == null) continue;
            if (rec.isLock && sceneContainer != null && sceneContainer.cPage != rec.lockIndex)
            {
                Runtime.Log.Debug(ItemInteractable.WrongPageLine);
                return;
            }
            if (rec.methodTarget == null) return;
            var p = rec.param ?? "";
            if (!string.IsNullOrWhiteSpace(p)) rec.methodTarget.SendMessage(rec.methodName, p);
            else rec.methodTarget.SendMessage(rec.methodName);
            if (rec.consumable)
            {
                if (sr != null) sr.Enabled = false;
                // The message may already have taken the item out (or changed the list): remove
                // the dragged item itself, not whatever now stands at its old place.
                int now = Data.itemPicked.IndexOf(item);
                if (now >= 0) Data.itemPicked.RemoveAt(now);
                refreshUI();
            }
            return;
        }
    }

    /// <summary>Where the bar shows <paramref name="itemName"/> on screen, for scripted drops.</summary>
    public Vector2? SlotScreenPoint(string itemName)
    {
        int k = Data.itemPicked.FindIndex(o => o.Name == itemName);
        if (k < 0 || k >= slots.Count) return null;
        return Pointer.TryGetScreenPoint(slots[k].Owner, out var p) ? p : null;
    }

    /// <summary>The item whose slot is under a screen point, or null; recordings name a drag out of the bar by it.</summary>
    public string? ItemAt(Vector2 screen)
    {
        if (Pointer.ObjectAt(Runtime, screen) is not { } hit) return null;
        for (int k = 0; k < slots.Count && k < Data.itemPicked.Count; k++)
            if (hit == slots[k].Owner || hit.Transform.IsChildOf(slots[k])) return Data.itemPicked[k].Name;
        return null;
    }
}
