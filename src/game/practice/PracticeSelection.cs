namespace Riftball.Practice;

/// <summary>The practice screen as it was left for a tile (one per runtime), so coming back finds it the same.</summary>
public sealed class PracticeSelection
{
    public int section;
    public int page;
    public bool mirrored;
    public int exitPlace = -1;
    /// <summary>Set when a practice tile is left: the next main menu opens the practice screen again.</summary>
    public bool reopen;
}
