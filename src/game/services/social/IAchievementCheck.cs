namespace Riftball.Services;

/// <summary>The achievement manager as the score screen and the shop need it: look at the stored records and unlock what they reached.</summary>
public interface IAchievementCheck
{
    void CheckAchievements();
}
