namespace Riftball.Practice;

/// <summary>What checking a tile found: whether it may be saved or played, and if not, every reason why.</summary>
public sealed class TileCheck
{
    public bool ok => reasons.Count == 0;
    /// <summary>One line per mistake, each naming what is wrong and where ("Platform 3: ...").</summary>
    public readonly List<string> reasons = new();

    public static TileCheck Refused(string reason)
    {
        var check = new TileCheck();
        check.reasons.Add(reason);
        return check;
    }

    public override string ToString() => ok ? "ok" : string.Join(Environment.NewLine, reasons);
}

/// <summary>A player tile in the data folder that could not be taken in at start-up, and why.</summary>
public sealed record BrokenTile(string fileName, IReadOnlyList<string> reasons);
