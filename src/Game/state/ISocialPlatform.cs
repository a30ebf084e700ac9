namespace SweetTrouble.Game;

/// <summary>The player's social platform: sign-in and a leaderboard screen.</summary>
public interface ISocialPlatform
{
    void Authenticate(Action<bool> done);
    void LoadFriends();
    void LoadAchievements();
    void ShowLeaderboard();
}
