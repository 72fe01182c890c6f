namespace Riftball.Player;

/// <summary>
/// The ball's physical setup, tuned for a portrait view of about 18 x 32 units with the
/// world's default gravity of -9.81:
/// - mass 0.5: the fixed jump impulse of 10 becomes a take-off speed of 20 units/s;
/// - gravity scale 2: rising against 19.6 units/s², a bounce tops out 20² / (2 x 19.6) = 10.2
///   units above where it left, a third of the view, in about a second; falling adds 1.5 x the
///   world gravity (the fall multiplier), 34.3 units/s² in all, so it drops back in 0.77 s;
/// - circle collider of radius 0.78 at scale 1.5 (1.17 units): the landing rays of length
///   scale + 0.2 reach past the ball by 0.53 straight down and still reach a platform corner
///   touching the ball anywhere on its lower half along the 45° rays (they need 1.41 x radius);
///   the wall ray of scale + 0.1 stops the ball 0.43 short of a wall;
/// - no friction (the ball never grips a wall or brakes a ski run), a little bounce (0.3) so
///   a knock against a ceiling pushes it back down;
/// - continuous collision and frozen rotation: at the top speed (40 sideways, 56 boosted, about
///   26 falling after a full bounce) the ball moves at most 1.1 units per 50 Hz step, under its
///   full radius; shrunk to the smallest scale (radius 0.39) or falling from high up it would
///   outrun a thin platform, and the swept test catches it there.
/// </summary>
public static class BallSetup
{
    public const float Mass = 0.5f;
    public const float GravityScale = 2f;
    public const float Friction = 0f;
    public const float Bounciness = 0.3f;
    public const float Scale = 1.5f;
    public const float ColliderRadius = BallArt.LocalRadius;

    /// <summary>The ball's own physics layer.</summary>
    public const int BallLayer = 8;
    /// <summary>Layer for things that must not count as ground (the ball's helpers, pickups' areas).</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Layer of opened door slabs: the ball passes through them.</summary>
    public const int OpenedDoorLayer = 10;
    /// <summary>Everything but the ball, the ignore layer and opened doors counts as ground and walls for the ball's rays.</summary>
    public const int PlattformLayerMask = ~((1 << BallLayer) | (1 << IgnoreRaycastLayer) | (1 << OpenedDoorLayer));

    /// <summary>Head width of the trail per unit of the trail's width multiplier (the ball's scale).</summary>
    public const float TrailWidthPerScale = 0.55f;
}
