using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The "gallery" scene's pages: at start it lays out every sprite under assets/sprites with its
/// name, 18 a page, a new page for each folder, as children of this object (which should sit in a
/// canvas). One page shows at a time; the arrow buttons call <see cref="next"/> and
/// <see cref="previous"/>, and the arrow keys do the same. Listing the files at start keeps the
/// gallery complete without anyone keeping a list.
/// </summary>
public sealed class SpriteGallery : Component
{
    public const int Columns = 6, Rows = 3;
    const float Box = 150, CellWidth = 190, CellHeight = 205;
    static readonly Color Ink = Color.Parse("#6b4339");

    /// <summary>Shows "page 2 / 9: girl-1" for the current page; may be absent.</summary>
    public Label? pageLabel;
    [SceneField] int page;

    public int Page => page;
    public int PageCount => Transform.Children.Count;

    protected override void Start()
    {
        if (PageCount == 0) Build();
        Show(page);
    }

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
        var count = PageCount;
        if (count == 0) return;
        page = ((index % count) + count) % count;
        for (var i = 0; i < count; i++) Transform.GetChild(i).Owner.SetActive(i == page);
        if (pageLabel != null) pageLabel.Text = $"page {page + 1} / {count}: {Transform.GetChild(page).Owner.Name}";
    }

    void Build()
    {
        var names = Runtime.Assets.List("sprites", ".svg").Select(p => p["sprites/".Length..^".svg".Length]);
        foreach (var folder in names.GroupBy(n => n.Contains('/') ? n[..n.IndexOf('/')] : "sprites"))
        {
            var list = folder.ToList();
            for (int first = 0, n = 1; first < list.Count; first += Columns * Rows, n++)
            {
                var pageObject = new SceneObject($"{folder.Key}-{n}", Runtime);
                pageObject.Transform.SetParent(Transform, false);
                for (var i = 0; i < Columns * Rows && first + i < list.Count; i++)
                    Cell(pageObject, list[first + i], i % Columns, i / Columns);
            }
        }
    }

    void Cell(SceneObject pageObject, string name, int col, int row)
    {
        var sprite = Sprite.FromAsset(Runtime.Assets, name);
        var cell = new SceneObject(name.Replace('/', '-'), Runtime);
        cell.Transform.SetParent(pageObject.Transform, false);
        cell.Transform.LocalPosition = new Vector3((col - (Columns - 1) / 2f) * CellWidth, 190 - row * CellHeight, 0);
        var image = cell.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        // At most its own size, so small icons stay small beside large panels.
        var k = MathF.Min(1f, MathF.Min(Box / MathF.Max(1, sprite.Width), Box / MathF.Max(1, sprite.Height)));
        image.RectTransform.SizeDelta = new Vector2(MathF.Round(sprite.Width * k), MathF.Round(sprite.Height * k));

        var caption = new SceneObject("label", Runtime);
        caption.Transform.SetParent(cell.Transform, false);
        caption.Transform.LocalPosition = new Vector3(0, -95, 0);
        var label = caption.AddComponent<Label>();
        label.Text = Caption(name, sprite.Width, sprite.Height);
        label.FontSize = 14;
        label.Color = Ink;
        label.RectTransform.SizeDelta = new Vector2(CellWidth - 4, 40);
    }

    /// <summary>
    /// The sprite's own name on a line of its own, then where it lies below its page's folder and its
    /// size: a whole path in one line is wider than a cell and would be broken inside a word.
    /// </summary>
    public static string Caption(string name, float width, float height)
    {
        var parts = name.Split('/');
        var size = $"{width:0}×{height:0}";
        var middle = parts.Length > 2 ? string.Join("/", parts[1..^1]) + " · " : "";
        return $"{parts[^1]}\n{middle}{size}";
    }
}
