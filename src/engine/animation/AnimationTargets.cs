namespace Riftball.Engine.Animation;

/// <summary>
/// Something on an object whose colour an <see cref="Animator"/> may drive: a sprite renderer, a UI
/// graphic, a text label. Implement it explicitly so the component's own colour field stays the one
/// content files and game code write.
/// </summary>
public interface IColorTarget
{
    Color animatedColor { get; set; }
}

/// <summary>
/// Something whose opacity an <see cref="Animator"/> may drive on its own (a canvas group). When an
/// object has one, state alphas go to it and colours keep their alpha; otherwise alpha goes into
/// the colour targets.
/// </summary>
public interface IAlphaTarget
{
    float animatedAlpha { get; set; }
}
