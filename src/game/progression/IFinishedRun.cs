namespace Riftball.Progression;

/// <summary>The run that just ended, as the score screen reports it.</summary>
public interface IFinishedRun
{
    /// <summary>Dimensions completed.</summary>
    int score { get; }
    /// <summary>Name of the dimension in which the run ended.</summary>
    string nameOfLastGameTile { get; }
}
