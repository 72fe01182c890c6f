using Riftball.Engine;

namespace Riftball.Services;

/// <summary>The achievements button: opens the platform's achievements screen, or starts a sign-in first.</summary>
public sealed class ShowAchievements : Component
{
    public void ShowAchievementsNow()
    {
        var platform = runtime.FindFirst<IGameServices>() ?? LocalGameServices.FindOrCreate(runtime);
        if (platform.isSignedIn) platform.ShowAchievementsUI();
        else SocialManager.Instance(runtime)?.SignInNow();
    }
}
