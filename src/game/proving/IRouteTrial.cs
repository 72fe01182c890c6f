using System.Numerics;
using Riftball.Player;

namespace Riftball.Proving;

/// <summary>
/// One stretch of play a route search tries inputs on: a tile case on its own, or one dimension
/// of a level after the inputs already found for the dimensions before it. Every play starts
/// afresh from the same state, so the same plan always gives the same outcome.
/// </summary>
public interface IRouteTrial
{
    /// <summary>Names the stretch; the search's own draws are seeded from it.</summary>
    string name { get; }
    int seed { get; }
    TileOutcome Play(InputPlan plan);
    /// <summary>Plays with each beat's input chosen as the play goes; returns the choices as a plan that replays the same.</summary>
    (TileOutcome outcome, InputPlan plan) Explore(Func<IRouteDriver, int, Steer> chooser, int beatSteps);
}

/// <summary>What a searching player sees of a play while choosing its next input.</summary>
public interface IRouteDriver
{
    /// <summary>The ball being steered (null before it exists).</summary>
    PlayerMovement? steeredBall { get; }
    /// <summary>Where the stretch ends: its exit portal, or the goal bubble.</summary>
    Vector2 goalPosition { get; }
}
