/*
 * Builds the score board afresh from the stored settings each time it is shown, so nothing is
 * cached between openings. Show creates a root canvas, hangs one panel on it, and places headers,
 * level rows, a close button and a footer as children of that panel. Picture and Text both go
 * through Child, which makes the object and sets its parent, size and position. Positions are
 * relative to the parent, so a cell's place is its row's place plus its own offset. Destroying the
 * root is what closes the board.
 */
using System.Globalization;
using System.Numerics;
using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// The local leaderboard, built as UI over the scene that asked for it: every level's best score
/// and stars in two columns, the totals, and a close button. It covers the scene and takes its
/// touches until closed, and leaves with the scene.
/// </summary>
public static class LeaderboardView
{
    /// <summary>
    /// Show names the root with this and also finds an earlier board by it, so both uses must stay
    /// the same.
    /// </summary>
    public const string RootName = "Leaderboard";

    /// <summary>
    /// Levels are numbered from 0 up to and including totalLevel, hence the added one.
    /// </summary>
    const int Levels = GameData.totalLevel + 1, PerColumn = 11;
    const float RowHeight = 40, FirstRow = 176, ColumnX = 268;

    /// <summary>Opens the board in <paramref name="rt"/>'s active scene; a board already open is refreshed instead of doubled.</summary>
    public static SceneObject Show(Runtime rt)
    {
        // The old board goes before the new one is built, so a second call rereads the scores and
        // leaves a single board.
        var old = rt.Find(RootName);
        if (old != null) rt.Destroy(old);

        var root = new SceneObject(RootName, rt);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortOrder = 900;
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(1280, 720);
        root.AddComponent<Image>().Color = new Color(0.17f, 0.1f, 0.08f, 0.6f);

        var panel = Picture(rt, "panel", root, "ui/dialogs/panel_leaderboard", Vector2.Zero, new Vector2(1100, 660), catchTouches: true);
        Text(rt, "title", panel, T("leaderboardTitle", "Your Best Scores"), new Vector2(0, 279), new Vector2(520, 56), 32, Brown);

        var close = Picture(rt, "btnClose", panel, "ui/button_close", new Vector2(505, 276), new Vector2(80, 80), catchTouches: true);
        // The Alive test keeps a second click from destroying a root that is already gone.
        close.AddComponent<Button>().onClick.AddListener(() => { if (root.Alive()) rt.Destroy(root); });
        // The path repeats the object names given above; renaming panel or btnClose means changing
        // it too.
        root.AddComponent<BackCloses>().button = "panel/btnClose";

        var s = rt.Settings;
        int totalScore = 0, totalStars = 0;
        for (int col = 0; col < 2; col++)
        {
            float x = col == 0 ? -ColumnX : ColumnX;
            // The headers sit 1.1 rows above the first row, at 176 + 44 = 220. Their x offsets of
            // -150, 30 and 170 repeat those of the row cells, so change them together.
            float y = FirstRow + RowHeight * 1.1f;
            Text(rt, "headLevel" + col, panel, T("leaderboardLevel", "Level"), new Vector2(x - 150, y), new Vector2(180, 34), 22, Brown);
            Text(rt, "headScore" + col, panel, T("leaderboardScore", "Score"), new Vector2(x + 30, y), new Vector2(140, 34), 22, Brown);
            Text(rt, "headStars" + col, panel, T("leaderboardStars", "Stars"), new Vector2(x + 170, y), new Vector2(140, 34), 22, Brown);
        }
        for (int n = 0; n < Levels; n++)
        {
            // A level without stored values reads as 0. Clamping keeps a damaged star count out of
            // both the row and the total: 2147483647 counts as 3.
            int score = s.GetInt(Keys.levelScore(n), 0), stars = Math.Clamp(s.GetInt(Keys.levelStar(n), 0), 0, 3);
            totalScore += score;
            totalStars += stars;
            // Levels 0 to 10 fill the left column and later ones the right. Level 13 is at x 268
            // and y 176 - 40 * 2 = 96.
            var at = new Vector2(n < PerColumn ? -ColumnX : ColumnX, FirstRow - RowHeight * (n % PerColumn));
            var row = Picture(rt, "level" + n, panel, "ui/dialogs/board_row", at, new Vector2(500, 38));
            Text(rt, "level", row, n.ToString(CultureInfo.InvariantCulture), new Vector2(-150, 0), new Vector2(180, 34), 22, Brown);
            // A score of zero or less shows as a dash, which marks a level with no score yet.
            Text(rt, "score", row, score > 0 ? score.ToString(CultureInfo.InvariantCulture) : "–", new Vector2(30, 0), new Vector2(140, 34), 22, Brown);
            // Three stars are drawn for every level, at 140, 170 and 200 within the row; with two
            // earned, the first two are lit and the third uses the off sprite.
            for (int i = 1; i <= 3; i++)
                Picture(rt, "star" + i, row, i <= stars ? "ui/star" : "ui/star_off", new Vector2(170 + (i - 2) * 30, 0), new Vector2(28, 28));
        }

        // The footer takes the eleventh slot of the right column, y 176 - 400 = -224. That slot is
        // free only while there are at most 21 levels.
        var foot = new Vector2(ColumnX, FirstRow - RowHeight * (PerColumn - 1));
        if (totalScore == 0)
            Text(rt, "empty", panel, T("leaderboardEmpty", "No scores yet. Win a level to get on the board!"), foot - new Vector2(0, 6), new Vector2(500, 52), 18, Brown);
        else
        {
            var row = Picture(rt, "total", panel, "ui/dialogs/board_row", foot, new Vector2(500, 38));
            Text(rt, "level", row, T("leaderboardTotal", "Total"), new Vector2(-150, 0), new Vector2(180, 34), 22, Brown, bold: true);
            Text(rt, "score", row, totalScore.ToString(CultureInfo.InvariantCulture), new Vector2(30, 0), new Vector2(140, 34), 22, Brown, bold: true);
            Text(rt, "stars", row, totalStars.ToString(CultureInfo.InvariantCulture) + " / " + Levels * 3, new Vector2(170, 0), new Vector2(140, 34), 22, Brown, bold: true);
        }
        return root;
    }

    static readonly Color Brown = new(0.42f, 0.26f, 0.22f, 1);

    // The board opens from a menu that has a text table; without one it still reads, in English.
    static string T(string key, string fallback) => Localization.IsInstance ? Localization.Get(key) : fallback;

    static SceneObject Picture(Runtime rt, string name, SceneObject parent, string sprite, Vector2 at, Vector2 size, bool catchTouches = false)
    {
        var o = Child(rt, name, parent, at, size);
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite.FromAsset(rt.Assets, sprite);
        // Set either way, so rows and stars let touches pass while the panel and the close button
        // take them.
        img.RaycastTarget = catchTouches;
        return o;
    }

    static void Text(Runtime rt, string name, SceneObject parent, string text, Vector2 at, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var l = Child(rt, name, parent, at, size).AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
    }

    static SceneObject Child(Runtime rt, string name, SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, rt);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>().SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }
}
