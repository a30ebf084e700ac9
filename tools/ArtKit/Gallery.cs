using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace SweetTrouble.ArtKit;

/// <summary>
/// Writes the scene "gallery": every sprite with its name, a page per 18 pictures of one folder,
/// paged by arrow buttons and keys. Made from the sprite files so it never misses a new picture.
/// </summary>
public static partial class Gallery
{
    const int Columns = 6, Rows = 3;
    const float Box = 150, CellW = 200, CellH = 205;

    [GeneratedRegex("<svg\\b[^>]*?\\bwidth=\"([0-9.]+)\"[^>]*?\\bheight=\"([0-9.]+)\"")]
    private static partial Regex SizeOf();

    /// <summary>The scene text for the sprites (name, svg text), in the order given.</summary>
    public static string Scene(IEnumerable<(string Name, string Svg)> sprites)
    {
        var byFolder = sprites.GroupBy(s => s.Name.Contains('/') ? s.Name[..s.Name.IndexOf('/')] : "(root)");
        var w = new StringBuilder();
        w.Append("# Every sprite with its name. Made by tools/ArtKit from the files in sprites/: do not edit.\n");
        w.Append("objects:\n");
        w.Append("  - name: Main Camera\n    components:\n      - type: Camera\n        clearColor: \"#f6efe4\"\n");
        w.Append("  - name: gallery\n    components:\n      - type: Canvas\n    children:\n");
        w.Append("      - name: title\n        position: [0, 330]\n        components:\n");
        w.Append("          - type: RectTransform\n            sizeDelta: [900, 40]\n");
        w.Append("          - type: Label\n            fontSize: 26\n            color: \"#6b4339\"\n");
        Button(w, "btnPrevious", "ui/arrow_left", -590, "previous");
        Button(w, "btnNext", "ui/arrow_right", 590, "next");
        w.Append("      - name: pages\n        components:\n          - type: SpriteGallery\n            pageLabel: gallery/title\n        children:\n");
        foreach (var folder in byFolder)
        {
            var list = folder.ToList();
            for (int p = 0, n = 1; p < list.Count; p += Columns * Rows, n++)
            {
                w.Append(CultureInfo.InvariantCulture, $"          - name: {folder.Key}-{n}\n            children:\n");
                for (var i = 0; i < Columns * Rows && p + i < list.Count; i++)
                    Cell(w, list[p + i], i % Columns, i / Columns);
            }
        }
        return w.ToString();
    }

    static void Button(StringBuilder w, string name, string sprite, float x, string method)
    {
        w.Append(CultureInfo.InvariantCulture, $"      - name: {name}\n        position: [{x}, 0]\n        components:\n");
        w.Append("          - type: RectTransform\n            sizeDelta: [68, 90]\n");
        w.Append(CultureInfo.InvariantCulture, $"          - type: Image\n            sprite: {sprite}\n");
        w.Append(CultureInfo.InvariantCulture, $"          - type: Button\n            onClick:\n              - {{target: gallery/pages, method: {method}}}\n");
    }

    static void Cell(StringBuilder w, (string Name, string Svg) sprite, int col, int row)
    {
        var m = SizeOf().Match(sprite.Svg);
        var width = m.Success ? float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : Box;
        var height = m.Success ? float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : Box;
        // Shown at most at its own size, so small icons stay small next to large panels.
        var k = MathF.Min(1f, MathF.Min(Box / width, Box / height));
        var x = (col - (Columns - 1) / 2f) * CellW;
        var y = 190 - row * CellH;
        var id = sprite.Name.Replace('/', '-');
        w.Append(CultureInfo.InvariantCulture, $"              - name: {id}\n                position: [{x}, {y}]\n                components:\n");
        w.Append(CultureInfo.InvariantCulture, $"                  - type: RectTransform\n                    sizeDelta: [{MathF.Round(width * k)}, {MathF.Round(height * k)}]\n");
        w.Append(CultureInfo.InvariantCulture, $"                  - type: Image\n                    sprite: {sprite.Name}\n                    raycastTarget: false\n");
        w.Append(CultureInfo.InvariantCulture, $"                children:\n                  - name: label\n                    position: [0, -88]\n                    components:\n");
        w.Append("                      - type: RectTransform\n                        sizeDelta: [196, 22]\n");
        w.Append(CultureInfo.InvariantCulture, $"                      - type: Label\n                        text: {sprite.Name} ({width:0}x{height:0})\n                        fontSize: 15\n                        color: \"#6b4339\"\n");
    }
}
