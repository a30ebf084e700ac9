using System.Numerics;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Pages of buttons, one per sound of assets/sound: a tap plays it (music loops until another
/// music is chosen). Built from the files at start, like the sprite pages beside it.
/// </summary>
public sealed class SoundBoard : Component
{
    public const int Columns = 6, Rows = 6;
    const float CellWidth = 190, CellHeight = 84;

    /// <summary>The pages are added under this object (the gallery's page list), after what is there.</summary>
    public SceneObject? pages;

    /// <summary>The last sound played, for the page title and tests.</summary>
    public string lastPlayed = "";

    // After the sprite pages: the new pages start hidden and the gallery's arrows reach them.
    protected override void Start()
    {
        var into = pages ?? Owner;
        var names = AudioClips.For(Runtime.Assets).Names();
        for (int first = 0, n = 1; first < names.Count; first += Columns * Rows, n++)
        {
            var page = new SceneObject($"sounds-{n}", Runtime);
            page.Transform.SetParent(into.Transform, false);
            page.SetActive(false);
            for (int i = 0; i < Columns * Rows && first + i < names.Count; i++)
                Button(page, names[first + i], i % Columns, i / Columns);
        }
        // The page count in the gallery's title now includes these pages.
        if (into.GetComponent<SpriteGallery>() is { } gallery) gallery.Show(gallery.Page);
    }

    void Button(SceneObject page, string sound, int col, int row)
    {
        var o = new SceneObject("sound-" + sound, Runtime);
        o.Transform.SetParent(page.Transform, false);
        o.Transform.LocalPosition = new Vector3((col - (Columns - 1) / 2f) * CellWidth, 230 - row * CellHeight, 0);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite.FromAsset(Runtime.Assets, sound.StartsWith("bg", StringComparison.Ordinal) ? "ui/button_long_green" : "ui/button_long");
        image.RectTransform.SizeDelta = new Vector2(CellWidth - 14, CellHeight - 16);
        o.AddComponent<Button>().onClick.AddListener(() => play(sound));

        var caption = new SceneObject("label", Runtime);
        caption.Transform.SetParent(o.Transform, false);
        var label = caption.AddComponent<Label>();
        label.Text = sound;
        label.FontSize = 20;
        label.Color = Color.White;
        label.RectTransform.SizeDelta = new Vector2(CellWidth - 24, CellHeight - 24);
    }

    public void play(string sound)
    {
        lastPlayed = sound;
        var gm = GameManager.getInstance();
        if (sound.StartsWith("bg", StringComparison.Ordinal)) gm.playMusic(sound);
        else gm.playSfx(sound);
    }
}
