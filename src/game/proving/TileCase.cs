namespace Riftball.Proving;

/// <summary>
/// One way the run can meet a tile: which tile, shown mirrored or not, with its exit portal on
/// which of its exit places (index in file order of its "PortalSpawnPoint" markers), how many
/// enemies switched on (the run's difficulty), which enemy picture they wear (their solid outline
/// is traced from it; null keeps the template's) and the seed of the random source.
/// </summary>
public sealed record TileCase(string tile, bool mirrored, int exitPlace, int difficulty, string? enemySprite = null, int seed = 1)
{
    /// <summary>"Novice_01 mirrored exit 2", as reports print it.</summary>
    public override string ToString() => $"{tile} {(mirrored ? "mirrored" : "plain")} exit {exitPlace + 1}";
}

/// <summary>How a play of a tile ended.</summary>
public enum TileEnd
{
    /// <summary>The ball went into the exit portal (or a level's goal bubble) within the countdown.</summary>
    Finished,
    /// <summary>An enemy touched the ball.</summary>
    Died,
    /// <summary>The countdown ran out first.</summary>
    TimeUp,
}

/// <summary>
/// The result of one play: how it ended, the seconds from the ball leaving the entry portal to the
/// end, the countdown it had, the closest the ball's centre came to the exit's centre, and the
/// physics steps played after the release.
/// </summary>
public readonly record struct TileOutcome(TileEnd end, float seconds, float countdown, float closestToExit, int steps)
{
    public bool finished => end == TileEnd.Finished;

    /// <summary>Seconds left on the countdown when the ball went in (only meaningful when finished).</summary>
    public float margin => countdown - seconds;
}
