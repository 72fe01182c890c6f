namespace Riftball.Autoplay;

/// <summary>What the built-in player needs of a tile played alone (practice): how it is going, and the way back.</summary>
public interface ITileTrial
{
    /// <summary>Attempts that have ended.</summary>
    int attemptsEnded { get; }
    int finishes { get; }
    bool leaving { get; }
    /// <summary>Goes back as the back button does.</summary>
    void Leave();
}
