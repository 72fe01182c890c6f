namespace Riftball.Progression.Records;

/// <summary>The endless run's high score, kept alone in "/scoreInfo.dat".</summary>
public sealed class PlayerDataScore
{
    public int highscore;
}
