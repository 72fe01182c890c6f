using System.Numerics;

namespace Riftball.Engine.UI;

/// <summary>
/// Draws the graphics of its object once more underneath, in <see cref="effectColor"/> and moved by
/// <see cref="effectDistance"/> (canvas units, y up: the default falls right and down). Gives
/// panels and buttons depth and keeps light text legible over a bright background.
/// </summary>
public sealed class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.4f);
    public Vector2 effectDistance = new(8f, -8f);
}
