using Riftball.Engine;

namespace Riftball.Player;

/// <summary>
/// Something other than an exit portal that the ball is meant to reach (a challenge level's
/// goal). The built-in player and the ball's face head for it as they would for the exit portal.
/// </summary>
public interface IBallGoal
{
    GameObject goalObject { get; }
}
