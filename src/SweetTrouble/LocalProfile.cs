using SweetTrouble.Engine;
using SweetTrouble.Game;

namespace SweetTrouble;

/// <summary>
/// The desktop's social platform: the player on this computer is signed in at once, there are
/// no friends or achievements to load, and the leaderboard is the player's own best score and
/// stars per level, read from the stored progress when it opens.
/// </summary>
public sealed class LocalProfile : ISocialPlatform
{
    public void Authenticate(Action<bool> done) => done(true);

    public void LoadFriends() { }

    public void LoadAchievements() { }

    public void ShowLeaderboard()
    {
        if (Runtime.Current is { } rt) LeaderboardView.Show(rt);
    }
}
