using Riftball.Engine;

namespace Riftball.Player;

/// <summary>Shifts the eyes a little towards the exit portal found on the first frame.</summary>
public sealed class PlayerEyes : Component
{
    /// <summary>The object whose position is the eyes' rest position.</summary>
    public GameObject? eyesParent;
    public GameObject? exitPortal;

    private readonly List<GameObject> _scratch = new();

    public override void Start() => FindExitPortal();

    public void FindExitPortal() => exitPortal = ExitPortalFinder.Find(runtime, _scratch, exitPortal);

    public override void Update()
    {
        // Only the first frame searches: once the portal's dimension is gone the eyes stay put.
        if (ExitPortalFinder.IsMissing(exitPortal) || eyesParent == null) return;
        var offset = ExitPortalFinder.GazeOffset(transform.position, exitPortal!.transform.position);
        transform.position = eyesParent.transform.position;
        ExitPortalFinder.MoveAlongOwnAxes(transform, offset);
    }
}
