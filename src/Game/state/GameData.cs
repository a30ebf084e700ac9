using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The record of the game: progress, coins, the switches, and the flags of the level being played,
/// one per runtime. Single values are copied to and from the stored settings by their owners.
/// </summary>
public sealed class GameData
{
    /// <summary>The number of the last level; levels are numbered 0 to 20.</summary>
    public const int totalLevel = 20;

    public int levelPassed;
    public int cLevel;
    public int isSoundOn;
    public int isSfxOn;
    public int coin = 20;
    public MainScript? main;
    public List<SceneObject> itemPicked = new();
    public bool isWin;
    public bool isFail;
    bool islock;
    public List<int> lvStar = new(260);
    public bool cLvShowedTip;

    /// <summary>Never set by the game; <c>btnAction</c> broadcasts to it when something does.</summary>
    public SceneObject? maing;

    public static GameData getInstance() => GameState.Of<GameData>();

    /// <summary>Starts a fresh play of a level; progress, coins and stars stay.</summary>
    public void resetData()
    {
        islock = false;
        isWin = false;
        isFail = false;
        cLvShowedTip = false;
        itemPicked = new List<SceneObject>();
    }

    /// <summary>The input lock; setting it leaves the time scale alone.</summary>
    public bool isLock
    {
        get => islock;
        set => islock = value;
    }

    /// <summary>Locks or unlocks input; with <paramref name="stopTime"/> also stops or restarts game time.</summary>
    public void lockGame(bool _lock, bool stopTime = true)
    {
        islock = _lock;
        if (stopTime && Runtime.Current is { } rt) rt.Time.Scale = _lock ? 0 : 1;
    }

    /// <summary>
    /// Takes <paramref name="cost"/> coins and stores the new count; false, and nothing taken, when
    /// there are not that many, so the count never goes below 0.
    /// </summary>
    public bool spend(int cost)
    {
        if (cost < 0 || coin < cost) return false;
        coin -= cost;
        Runtime.Current?.Settings.SetInt(Keys.coin, coin);
        return true;
    }

    static readonly Dictionary<string, int> parTimes = new()
    {
        ["level1"] = 15, ["level2"] = 11, ["level3"] = 15, ["level4"] = 22, ["level5"] = 34,
        ["level6"] = 25, ["level7"] = 12, ["level8"] = 10, ["level9"] = 30, ["level10"] = 24,
        ["level11"] = 19, ["level12"] = 8, ["level13"] = 120, ["level14"] = 10, ["level15"] = 29,
        ["level16"] = 16, ["level17"] = 24, ["level18"] = 13, ["level19"] = 25, ["level20"] = 63,
    };

    /// <summary>The par time in seconds of the active scene; 10 for any scene without one.</summary>
    public int getLevelBestScore()
    {
        var name = Runtime.Current?.Scenes.ActiveScene.Name ?? "";
        return parTimes.GetValueOrDefault(name, 10);
    }

    /// <summary>The language to show: the one chosen in the settings, else the device's (1 for Chinese, 0 otherwise).</summary>
    public int GetSystemLaguage()
    {
        int stored = Runtime.Current is { } rt ? StoredValues.GetInt(rt, Keys.language, -1) : -1;
        if (stored != -1) return stored;
        return DeviceLanguage.IsChinese ? 1 : 0;
    }
}
