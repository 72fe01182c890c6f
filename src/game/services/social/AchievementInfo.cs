namespace Riftball.Services;

/// <summary>How an achievement is presented: its title, what it asks, and which picture its badge shows.</summary>
public sealed record AchievementInfo(string id, string title, string description, AchievementIcon icon);

public enum AchievementIcon { Portal, Speed, Shrink, Clock, Diamond, Range }

/// <summary>
/// A platform that draws its own achievements screen needs to know the achievements: the game
/// describes them once at start. (A real platform has them from its own console.)
/// </summary>
public interface IAchievementCatalog
{
    void DefineAchievements(IReadOnlyList<AchievementInfo> achievements);
}
