namespace SweetTrouble.Engine;

/// <summary>A text file of the assets folder ("lang/en.txt"), named after the file without its extension.</summary>
public sealed class TextAsset : ISceneAsset<TextAsset>
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
    public bool Missing { get; private init; }

    public static TextAsset FromAsset(AssetCatalog catalog, string name)
    {
        var text = catalog.ReadText(name);
        var shortName = Path.GetFileNameWithoutExtension(name);
        return text == null ? new TextAsset(shortName, "") { Missing = true } : new TextAsset(shortName, text);
    }
}
