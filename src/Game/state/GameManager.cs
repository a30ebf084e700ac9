using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// The service object of a runtime: music and effects by name, the volume, the stored progress
/// loaded into the game record, the reward of a rewarded advertisement and the leaderboard.
/// </summary>
public sealed class GameManager
{
    readonly Runtime runtime;
    bool started;

    GameManager(Runtime runtime) => this.runtime = runtime;

    public float volume_ = 1f;
    public SceneObject? music;
    public List<AudioSource> currentSFX = new();
    public Dictionary<string, int> sfxdic = new();
    public AudioSource? cWalk;
    public AudioSource? bgMusic;
    public string musicName = "";
    public bool isAuthored;

    public static GameManager getInstance()
    {
        var m = GameState.Runtime.Service(static rt => new GameManager(rt));
        // Held before it starts: reading the progress may ask for the manager again.
        if (!m.started)
        {
            m.started = true;
            m.init();
        }
        return m;
    }

    ISocialPlatform? Social => HostCalls.For(runtime).Social;

    /// <summary>Reads the stored progress and options again; the menus call it each time they start.</summary>
    public void init()
    {
        var data = GameData.getInstance();
        data.resetData();
        var rt = runtime;
        music = rt.Find("music");
        volume_ = StoredValues.GetVolume(rt);
        data.levelPassed = StoredValues.GetInt(rt, Keys.levelPassed);
        data.lvStar.Clear();
        for (int n = 0; n <= GameData.totalLevel; n++) data.lvStar.Add(StoredValues.GetInt(rt, Keys.levelStar(n)));
        data.isSoundOn = StoredValues.GetInt(rt, Keys.sound);
        data.isSfxOn = StoredValues.GetInt(rt, Keys.sfx);
        initGameCenter();
    }

    musicScript? Player => music.Alive() ? music.GetComponent<musicScript>() : null;

    AudioClip? Clip(string name)
    {
        var rt = runtime;
        var clip = AudioClips.For(rt.Assets).TryLoad("sound\\" + name);
        if (clip == null) rt.Log.Once(LogLevel.Warning, "nosound:" + name, $"No sound named '{name}'");
        return clip;
    }

    /// <summary>Plays <paramref name="str"/> as looping music; the same music already playing is left alone unless forced.</summary>
    public void playMusic(string str, bool isforce = false)
    {
        if (!isforce && bgMusic.Alive() && musicName == str) return;
        if (!music.Alive()) return;
        var clip = Clip(str);
        if (GameData.getInstance().isSoundOn != 0) return;
        if (bgMusic.Alive()) bgMusic.Stop();
        var src = Player?.PlayAudioClip(clip, true);
        if (src == null) return;
        src.Volume = volume_;
        if (str.StartsWith("bg", StringComparison.Ordinal))
        {
            bgMusic = src;
            musicName = str;
        }
    }

    /// <summary>
    /// Plays <paramref name="str"/> once; only the first playing of a name is followed for volume and
    /// stop-all. Its caption, if it has one, shows over <paramref name="speaker"/> (or at the bottom),
    /// also when effects are off.
    /// </summary>
    public AudioSource? playSfx(string str, SceneObject? speaker = null)
    {
        if (!music.Alive()) return null;
        var clip = Clip(str);
        if (GameData.getInstance().isSfxOn != 0)
        {
            Captions.ForSound(str, clip, null, speaker);
            return null;
        }
        var src = Player?.PlayAudioClip(clip, false);
        Captions.ForSound(str, clip, src, speaker);
        if (src == null) return null;
        src.Volume = volume_;
        if (sfxdic.TryGetValue(str, out var on) && on == 1) return src;
        currentSFX.Add(src);
        sfxdic[str] = 1;
        if (str == "walk") cWalk = src;
        return src;
    }

    public void stopBGMusic()
    {
        if (!bgMusic.Alive()) return;
        bgMusic.Stop();
        musicName = "";
    }

    public void stopAllSFX()
    {
        foreach (var s in currentSFX) if (s.Alive()) s.Stop();
        currentSFX.Clear();
        sfxdic.Clear();
    }

    /// <summary>Stops the first source playing the clip <paramref name="musicName"/>; an empty name stops the first source.</summary>
    public void stopMusic(string musicName = "")
    {
        if (!music.Alive()) return;
        var sources = music.GetComponentsInChildren<AudioSource>(true);
        if (musicName.Length == 0)
        {
            if (sources.Count > 0) sources[0].Stop();
            return;
        }
        // A replayed effect leaves its finished sources behind; stopping one of those would leave
        // the one still sounding playing, so a playing source of that name goes first.
        var named = sources.Where(s => s.Alive() && s.Clip != null && s.Clip.Name == musicName).ToList();
        foreach (var s in named.Where(s => s.IsPlaying).Concat(named))
        {
            s.Stop();
            if (sfxdic.ContainsKey(musicName)) sfxdic[musicName] = 0;
            if (musicName == "walk" && cWalk.Alive())
            {
                cWalk.Stop();
                cWalk = null;
            }
            return;
        }
    }

    /// <summary>Sets the volume of the followed effects and the music; storing it is the settings dialog's job.</summary>
    public void changeVolume(float tvalue)
    {
        foreach (var s in currentSFX) if (s.Alive()) s.Volume = tvalue;
        if (bgMusic.Alive()) bgMusic.Volume = tvalue;
        volume_ = tvalue;
    }

    public void ShowRewardedAd() => HostCalls.For(runtime).ShowRewardedAd();

    /// <summary>The host's answer to a rewarded advertisement: "1" opens one more tip of the current level.</summary>
    public void CompleteMethod(string index)
    {
        var rt = runtime;
        var panel = rt.Find("PanelTips");
        if (index == "1")
        {
            var key = Keys.levelTips(GameData.getInstance().cLevel);
            rt.Settings.SetInt(key, StoredValues.GetInt(rt, key) + 1);
            panel?.SendMessage("refreshTips");
        }
        else panel?.SendMessage("rewardError");
    }

    public void initGameCenter()
    {
        try { Social?.Authenticate(HandleAuthenticated); }
        catch (Exception e) { runtime.Log.Warning($"Sign-in failed: {e.Message}"); }
    }

    void HandleAuthenticated(bool success)
    {
        if (!success) return;
        Social?.LoadFriends();
        Social?.LoadAchievements();
        isAuthored = true;
        submitGameCenter();
    }

    public void submitGameCenter()
    {
        if (!isAuthored) initGameCenter();
    }

    public void ShowLeaderboard()
    {
        runtime.Log.Debug("showLeaderboard");
        if (isAuthored) Social?.ShowLeaderboard();
    }
}
