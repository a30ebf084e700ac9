namespace SweetTrouble.Engine.Tests.Audio;

/// <summary>Every sound the game plays by name, and the repository's clip cache that renders them once for all tests.</summary>
static class GameSounds
{
    public static readonly string[] Effects =
    {
        "1234", "aghh", "ah", "aiyo", "angrydoubt", "boil", "boyfail", "boysmile", "break", "cai",
        "cathappy", "catunhappy", "clapse", "click", "coindrop", "coughgirl", "crack", "crack0", "crack1",
        "dangfail", "ding", "dingdong", "doubt", "doubtman", "ei", "eiboy", "electric", "en", "enman",
        "eren", "erman", "err", "evil0", "evil1", "evil2", "exceed", "fireexplode", "gamelose", "gameWin",
        "ghostsigh", "giggle", "giveheart", "grass", "hahaevil", "hehehehe", "hi", "hiyou", "itemdrop",
        "kata", "kind0", "kind1", "kind2", "knock", "menuDrop", "menuUp", "mop", "mosquito", "openCloset",
        "openfail", "osh", "paper", "policecar", "pop", "push", "putong", "radar", "release", "screw",
        "select", "shutdoor", "sigh", "slap", "spraygirl", "switch", "thankyou", "threat", "transition",
        "tvnoise", "unlock", "walk", "wing", "wow", "wrong", "xiexie", "yaa", "youwin", "zi",
    };

    /// <summary>
    /// Effects that run for a while: the levels stop them by name after several seconds ("boil"
    /// after 4 s, "radar" after 8 s) or play them again on a cycle ("mosquito" every 4.545 s).
    /// </summary>
    public static readonly Dictionary<string, float> LongEffects = new()
    {
        ["boil"] = 4.2f, ["mosquito"] = 4.545f, ["radar"] = 8.2f,
    };

    public static readonly string[] Music =
    {
        "bgmusic", "bgmusic1", "bgcalmloop", "bgtense", "bgCollapse", "bglastwin", "bgMorning",
    };

    public static IEnumerable<object[]> EffectNames => Effects.Select(n => new object[] { n });
    public static IEnumerable<object[]> MusicNames => Music.Select(n => new object[] { n });

    static readonly Lazy<AudioClips> clips = new(() =>
    {
        var c = new AudioClips(new AssetCatalog(AssetsFolder()), new Log { Console = null });
        c.Preload(Effects.Concat(Music));
        return c;
    });

    public static AudioClips Clips => clips.Value;

    public static string AssetsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SweetTrouble.slnx"))) return Path.Combine(d.FullName, "assets");
        throw new InvalidOperationException("no SweetTrouble.slnx above the test folder");
    }
}
