namespace Riftball.Services;

/// <summary>
/// The game-services platform: sign-in, achievements and the high-score leaderboard. Results of
/// sign-in and reports come back through the callbacks on the game thread, after the call returns.
/// </summary>
public interface IGameServices
{
    /// <summary>Whether the local player is signed in.</summary>
    bool isSignedIn { get; }

    /// <summary>Makes this platform the active provider (done before each sign-in attempt).</summary>
    void Activate();

    void SignIn(Action<bool> onDone);

    void SignOut();

    /// <summary>Reports achievement progress (100 means unlocked).</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? onDone);

    /// <summary>Reports a score to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? onDone);

    void ShowAchievementsUI();

    /// <summary>Shows one leaderboard, or every leaderboard when <paramref name="leaderboardId"/> is empty or null.</summary>
    void ShowLeaderboardUI(string? leaderboardId);
}
