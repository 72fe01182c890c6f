namespace Riftball.Progression.Records;

/// <summary>
/// Names of the record files in the data folder. They begin with "/" because they are appended
/// to the folder's path as they stand; <see cref="Riftball.Engine.Persistence.DataFolder.File"/> resolves them.
/// </summary>
public static class RecordFileNames
{
    public const string Score = "/scoreInfo.dat";
    public const string Diamonds = "/diamondInfo.dat";
    public const string Ability = "/abilityInfo.dat";
    /// <summary>The practice screen's best times (plain JSON, not a record stream).</summary>
    public const string PracticeTimes = "/practiceTimes.json";

    /// <summary>The record files whose names do not depend on a game mode, in printing order.</summary>
    public static readonly IReadOnlyList<string> Fixed = new[] { Score, Diamonds, Ability };

    /// <summary>
    /// The level-progress file of a game mode: "/" + the mode's member name + ".dat" ("/SkyJump.dat").
    /// Only a plain identifier is accepted, so a display text such as "Sky Jump" or a name that
    /// would reach outside the data folder is caught here instead of silently making a new file.
    /// </summary>
    public static string LevelProgress(string modeName)
    {
        ArgumentNullException.ThrowIfNull(modeName);
        if (modeName.Length == 0 || !modeName.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException($"'{modeName}' is not a game mode member name (letters and digits only)", nameof(modeName));
        return "/" + modeName + ".dat";
    }

    /// <summary>The level-progress file of a game mode given as its enumeration member.</summary>
    public static string LevelProgress<TMode>(TMode mode) where TMode : struct, Enum =>
        LevelProgress(Enum.GetName(mode)
                      ?? throw new ArgumentException($"{mode} is not a named member of {typeof(TMode).Name}", nameof(mode)));
}
