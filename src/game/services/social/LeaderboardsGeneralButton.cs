using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Services;

/// <summary>
/// The leaderboard button: shows the leaderboard <see cref="leaderboardID"/>, or every leaderboard
/// when it is empty; starts a sign-in instead while the player is signed out.
/// </summary>
public sealed class LeaderboardsGeneralButton : Component
{
    public string leaderboardID = "";

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(ShowAllLeaderboards);

    public void ShowAllLeaderboards()
    {
        var platform = runtime.FindFirst<IGameServices>() ?? LocalGameServices.FindOrCreate(runtime);
        if (!platform.isSignedIn)
        {
            SocialManager.Instance(runtime)?.SignInNow();
            return;
        }
        platform.ShowLeaderboardUI(string.IsNullOrEmpty(leaderboardID) ? null : leaderboardID);
    }
}
