using System.Numerics;
using Riftball.Engine;

namespace Riftball.Player;

/// <summary>
/// The ball's full face: the eyes look at the exit portal and the mouth opens wider as the ball
/// comes closer to it. The search is repeated every frame without a portal, so the face follows
/// the run from dimension to dimension.
/// </summary>
public sealed class PlayerMouthAndEyes : Component
{
    public GameObject? eyesParent;
    public GameObject? mouthParent;
    public float minMouthScaleX = 0.5f;
    public float minMouthScaleY = 0.2f;
    public GameObject? exitPortal;

    /// <summary>Distance at which the mouth is smallest.</summary>
    internal const float FarDistance = 50f;

    private readonly List<GameObject> _scratch = new();

    public override void Start() => FindExitPortal();

    public void FindExitPortal() => exitPortal = ExitPortalFinder.Find(runtime, _scratch, ExitPortalFinder.IsMissing(exitPortal) ? null : exitPortal);

    public override void Update()
    {
        if (ExitPortalFinder.IsMissing(exitPortal))
        {
            FindExitPortal();
            return;
        }
        var ball = transform.position;
        var portal = exitPortal!.transform.position;
        if (eyesParent != null)
        {
            eyesParent.transform.position = ball;
            ExitPortalFinder.MoveAlongOwnAxes(eyesParent.transform, ExitPortalFinder.GazeOffset(ball, portal));
        }
        if (mouthParent != null) mouthParent.transform.localScale = MouthScale(Vector2.Distance(portal, ball), minMouthScaleX, minMouthScaleY);
    }

    /// <summary>Full size at the portal, smallest from 50 units away.</summary>
    internal static Vector2 MouthScale(float distance, float minX, float minY)
    {
        float t = Math.Clamp(distance / FarDistance, 0f, 1f);
        return new Vector2(1f + (minX - 1f) * t, 1f + (minY - 1f) * t);
    }
}
