namespace Riftball.Progression.Records;

/// <summary>
/// The level progress of one game mode, kept in "/" + mode name + ".dat". Entry i is the status
/// of level i: 0 not yet reached, 1 open, 2 completed.
/// </summary>
public sealed class GameModeSaveFile
{
    public List<int> levels = new();
}
