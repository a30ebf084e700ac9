namespace SweetTrouble.Game;

/// <summary>Every key the game keeps in the stored settings.</summary>
public static class Keys
{
    public const string levelPassed = "levelPassed";
    public const string coin = "coin";
    public const string sound = "sound";
    public const string sfx = "sfx";
    public const string volume = "volume";
    public const string language = "language";
    public const string StartCutPlayed = "StartCutPlayed";
    public const string EndCutPlayed = "EndCutPlayed";
    public const string rateAppear = "rateAppear";

    /// <summary>Captions of voices and sounds: 1 (the default) shows them, 0 hides them.</summary>
    public const string captions = "captions";

    public static string levelScore(int n) => "levelScore_" + n;
    public static string levelStar(int n) => "levelStar_" + n;
    public static string levelTips(int n) => "level" + n + "tips";
}
