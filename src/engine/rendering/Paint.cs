using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>What a <see cref="Canvas2D"/> fills with: one colour, or a gradient along a line or out from a centre.</summary>
public readonly struct Paint
{
    private enum Kind { Solid, Linear, Radial }
    private readonly Kind _kind;
    private readonly Color _color;
    private readonly Gradient? _gradient;
    private readonly Vector2 _a, _b;
    private readonly float _radius;

    private Paint(Kind kind, Color color, Gradient? gradient, Vector2 a, Vector2 b, float radius)
    {
        _kind = kind; _color = color; _gradient = gradient; _a = a; _b = b; _radius = radius;
    }

    public static Paint Solid(Color color) => new(Kind.Solid, color, null, default, default, 0);
    /// <summary>The gradient runs from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1), constant across.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Gradient gradient) => new(Kind.Linear, default, gradient, from, to, 0);
    public static Paint Linear(Vector2 from, Vector2 to, Color start, Color end) => Linear(from, to, new Gradient(start, end));
    /// <summary>The gradient runs from the centre (t = 0) out to <paramref name="radius"/> (t = 1).</summary>
    public static Paint Radial(Vector2 center, float radius, Gradient gradient) => new(Kind.Radial, default, gradient, center, default, radius);
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) => Radial(center, radius, new Gradient(inner, outer));

    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(Vector2 p)
    {
        switch (_kind)
        {
            case Kind.Linear:
            {
                var d = _b - _a;
                float len2 = d.LengthSquared();
                return _gradient!.Evaluate(len2 <= 1e-12f ? 0 : Vector2.Dot(p - _a, d) / len2);
            }
            case Kind.Radial:
                return _gradient!.Evaluate(_radius <= 0 ? 0 : Vector2.Distance(p, _a) / _radius);
            default:
                return _color;
        }
    }
}
