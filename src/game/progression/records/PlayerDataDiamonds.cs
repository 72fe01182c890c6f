namespace Riftball.Progression.Records;

/// <summary>The diamond balance, kept alone in "/diamondInfo.dat".</summary>
public sealed class PlayerDataDiamonds
{
    public int diamonds;
}
