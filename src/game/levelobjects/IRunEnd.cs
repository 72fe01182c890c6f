namespace Riftball.LevelObjects;

/// <summary>What a hazard asks of the run when it touches the ball: the run is lost.</summary>
public interface IRunEnd
{
    void EndGame();
}
