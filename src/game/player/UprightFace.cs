using Riftball.Engine;

namespace Riftball.Player;

/// <summary>
/// Keeps the ball's face level: the ball is turned to each entry portal's direction, which
/// would otherwise tip the face on its side. A flying ball is the exception: there the ball's
/// turn is its heading, and the face looks where it flies.
/// </summary>
public sealed class UprightFace : Component
{
    private PlayerMovement? _ball;

    public override void Start() => _ball = GetComponentInParent<PlayerMovement>();

    public override void LateUpdate()
    {
        if (_ball != null && _ball.myMoveType == PlayerMovement.MoveType.fly)
        {
            if (transform.localRotation != 0) transform.localRotation = 0;
        }
        else if (transform.rotation != 0)
        {
            transform.rotation = 0;
        }
    }
}
