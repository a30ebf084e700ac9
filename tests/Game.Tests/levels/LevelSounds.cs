using SweetTrouble.Engine;

namespace SweetTrouble.Game.Tests.Levels;

/// <summary>What the level tests ask of the sound manager: was an effect played, is a clip playing now.</summary>
public static class LevelSounds
{
    /// <summary>The effect has been played since the sound manager last forgot its effects.</summary>
    public static bool Played(string sound) => GameManager.getInstance().sfxdic.ContainsKey(sound);

    /// <summary>How many sources on the "music" object play a clip whose name ends with <paramref name="sound"/>.</summary>
    public static int Playing(Runtime rt, string sound) =>
        rt.Find("music")!.GetComponents<AudioSource>().Count(s => s.IsPlaying && s.Clip != null && s.Clip.Name.EndsWith(sound));
}
