namespace Riftball.Practice;

/// <summary>What to play in <see cref="TileTrial"/>, how, and where to go afterwards.</summary>
public sealed class TileTrialRequest
{
    /// <summary>A tile template the runtime holds (shipped, saved or registered for a play-test).</summary>
    public string tileName = "";
    public bool mirrored;
    /// <summary>The exit place: the index (file order) of the tile's "PortalSpawnPoint" markers; -1 draws one each attempt, as the run does.</summary>
    public int exitPlace = -1;
    /// <summary>The run difficulty the tile's enemies are switched on by (about this many stay on).</summary>
    public int difficulty = 11;
    /// <summary>Practice: every death or time-up starts the tile again at once, and so does every finish. Play-test: one attempt.</summary>
    public bool unlimitedRetries = true;
    /// <summary>The scene loaded afterwards (Esc, or the end of the one attempt).</summary>
    public string returnScene = "MainMenu";
    /// <summary>The best finish before this trial (practice: the stored one); a finish must beat it to be a new best.</summary>
    public float? bestSeconds;
    /// <summary>Called once when the trial is left, with the last attempt (or the finish, in a one-attempt trial).</summary>
    public Action<TileTrialResult>? onEnd;
    /// <summary>Called at the end of every attempt (practice keeps its best times here).</summary>
    public Action<TileTrialResult>? onAttempt;

    public TileTrialRequest Copy() => (TileTrialRequest)MemberwiseClone();
}

/// <summary>How an attempt (or the trial) ended.</summary>
public enum TileTrialEnd
{
    /// <summary>Left before any attempt ended.</summary>
    Left,
    Finished,
    /// <summary>An enemy or another hazard took the ball.</summary>
    Died,
    TimeUp,
}

/// <summary>
/// One attempt's end: how, after how many countdown seconds (as the countdown showed them), the
/// attempt's number, and the trial's fastest finish so far (null before one).
/// </summary>
public sealed record TileTrialResult(string tileName, TileTrialEnd end, float seconds, int attempt, float? bestSeconds)
{
    public bool finished => end == TileTrialEnd.Finished;
}
