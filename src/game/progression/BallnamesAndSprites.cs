using Riftball.Engine.Rendering;

namespace Riftball.Progression;

/// <summary>A skin's name and its picture, as the lists of <see cref="ApplyCurrentBallSprite"/> hold them.</summary>
public sealed class BallnamesAndSprites
{
    public string ballName = "";
    public Sprite? ballSprite;
}
