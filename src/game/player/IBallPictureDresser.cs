using Riftball.Engine;

namespace Riftball.Player;

/// <summary>
/// Dresses the ball's picture when a ball is built (the worn skin, say). A runtime holds at most
/// one, as an asset under <see cref="AssetName"/>; without one the ball keeps its own picture.
/// </summary>
public interface IBallPictureDresser
{
    public const string AssetName = "BallPictureDresser";

    void Dress(GameObject picture);
}
