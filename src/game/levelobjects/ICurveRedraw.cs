namespace Riftball.LevelObjects;

/// <summary>
/// A level piece drawn along a curve that must be rebuilt when its dimension is shown mirrored
/// (its points are stored for the plain tile). The challenge dressing calls it on enemies.
/// </summary>
public interface ICurveRedraw
{
    void drawCurve(bool isMirroredX);
}
