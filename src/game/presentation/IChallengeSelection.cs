namespace Riftball.Presentation;

/// <summary>
/// The challenge level being played, as the mode menu selected it. The run manager reads it for
/// the challenge events; with no selection in the game the events are skipped.
/// </summary>
public interface IChallengeSelection
{
    /// <summary>Name of the selected game mode ("Challenge", "Slalom", ...).</summary>
    string selectedGameModeName { get; }
    /// <summary>0-based index of the level being played.</summary>
    int selectedLevelIndex { get; }
    /// <summary>Number of levels of the selected mode.</summary>
    int maxLevelCount { get; }
}
