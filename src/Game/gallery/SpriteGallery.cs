using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Pages through the art in the "gallery" scene: each child of this object is one page, shown one
/// at a time. The arrow buttons call <see cref="next"/> and <see cref="previous"/>; the arrow keys do too.
/// </summary>
public sealed class SpriteGallery : Component
{
    /// <summary>Shows "page 2 / 9: girl" for the current page; may be absent.</summary>
    public Label? pageLabel;
    [SceneField] int page;

    public int Page => page;

    protected override void Start() => Show(page);

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Right)) next();
        if (Runtime.Input.GetKeyDown(Key.Left)) previous();
    }

    public void next() => Show(page + 1);
    public void previous() => Show(page - 1);

    /// <summary>Shows page <paramref name="index"/>, wrapping round at either end.</summary>
    public void Show(int index)
    {
        var count = Transform.Children.Count;
        if (count == 0) return;
        page = ((index % count) + count) % count;
        for (var i = 0; i < count; i++) Transform.GetChild(i).Owner.SetActive(i == page);
        if (pageLabel != null) pageLabel.Text = $"page {page + 1} / {count}: {Transform.GetChild(page).Owner.Name}";
    }
}
