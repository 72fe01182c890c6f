using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;

namespace Riftball.Presentation.Menu;

/// <summary>
/// The main menu's launch: the entry portal opens, a ball is shot out of it towards the exit
/// portal, the entry portal closes again and "GameScene" is loaded, 3 s after the start whatever
/// the ball has done meanwhile. Every start runs a sequence (and a ball) of its own.
/// </summary>
public sealed class MenuPortalsScript : Component
{
    public const string GameSceneName = "GameScene";

    /// <summary>The ball that is shot out of the entry portal.</summary>
    public ObjectTemplate? playerPrefab;
    /// <summary>The menu's entry portal (its controller has the flag "isOpen").</summary>
    public GameObject? oldPortal;
    /// <summary>Strength of the launch impulse along the entry portal's x axis.</summary>
    public float launchForce = 5f;

    /// <summary>Seconds the portal stands open before the ball comes out.</summary>
    public const float OpenBeforeLaunch = 1f;
    /// <summary>Seconds after the launch until the entry portal closes.</summary>
    public const float CloseAfterLaunch = 0.2f;
    /// <summary>Seconds after the closing until the run scene loads (3 s after the start in all).</summary>
    public const float LoadAfterClose = 1.8f;

    /// <summary>Bound to the start button.</summary>
    public void StartGame() => StartSequence(OpenPortalAndLaunchPlayer());

    public IEnumerator OpenPortalAndLaunchPlayer()
    {
        SetPortalOpen(true);
        yield return new WaitForSeconds(OpenBeforeLaunch);
        SpawnPlayer();
        yield return new WaitForSeconds(CloseAfterLaunch);
        SetPortalOpen(false);
        yield return new WaitForSeconds(LoadAfterClose);
        runtime.LoadScene(GameSceneName);
    }

    /// <summary>Creates a ball at the entry portal and throws it along the portal's x axis.</summary>
    public GameObject? SpawnPlayer()
    {
        if (playerPrefab == null)
        {
            log.Warn($"{gameObject.path}: MenuPortalsScript has no ball template; no ball is launched");
            return null;
        }
        var at = oldPortal != null ? oldPortal.transform : transform;
        var ball = runtime.Instantiate(playerPrefab, at.position, 0f);
        var body = ball.GetComponent<Rigidbody2D>();
        if (body != null) body.AddForce(RightOf(at) * launchForce, ForceMode2D.Impulse);
        else log.Warn($"{ball.path}: the launched ball has no 2D body; it stays where it was made");
        return ball;
    }

    /// <summary>
    /// The portal's x axis in world space. A portal scaled to nothing (closed) has no axis in its
    /// matrix, so its angle stands in for it.
    /// </summary>
    internal static Vector2 RightOf(Transform t)
    {
        var m = t.localToWorldMatrix;
        var axis = new Vector2(m.M11, m.M12);
        if (axis.LengthSquared() > 1e-10f) return Vector2.Normalize(axis);
        float radians = t.rotation * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    private void SetPortalOpen(bool open)
    {
        if (oldPortal == null) { log.Warn($"{gameObject.path}: MenuPortalsScript has no entry portal to open"); return; }
        AnimationFlags.SetOpen(oldPortal, open);
    }
}
