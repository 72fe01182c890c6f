/*
 * Turns a size, an offset and an edge radius into one four-cornered polygon in the body's frame.
 * Later matrix changes go through the base class's Reshape, which rewrites those corners and asks
 * ReshapedSkin for the skin. The snapshot fields hold the last recorded values, so
 * ParametersChanged can tell when the box differs.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="offset"/>, optionally with rounded corners of <see cref="edgeRadius"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    public float edgeRadius;
    private Vector2 _snapSize;
    private float _snapEdge;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var h = size * 0.5f;
        // Written as a negated test so that NaN also ends here, with no shape added; a negative
        // size passes.
        if (!(MathF.Abs(h.X) > 0.0001f && MathF.Abs(h.Y) > 0.0001f)) return;
        var v = new Vertices(4)
        {
            Map(toBody, offset + new Vector2(-h.X, -h.Y)),
            Map(toBody, offset + new Vector2(h.X, -h.Y)),
            Map(toBody, offset + new Vector2(h.X, h.Y)),
            Map(toBody, offset + new Vector2(-h.X, h.Y)),
        };
        if (Math.Abs(v.GetSignedArea()) < 1e-8f) return;
        // A mirroring matrix or one negative size reverses the corner order, and later reshapes
        // rely on it being counter-clockwise.
        v.ForceCounterClockWise();
        var shape = new PolygonShape(v, 1f);
        if (edgeRadius > 0) shape.Radius = MathF.Max(nkast.Aether.Physics2D.Settings.PolygonRadius, edgeRadius * MaxScale(toBody));
        shapes.Add(shape);
    }

    /// <summary>
    /// Must match the radius set in BuildShapes, or a reshaped box would differ from a rebuilt one.
    /// </summary>
    private protected override float ReshapedSkin(in Matrix3x2 toBody) =>
        edgeRadius > 0 ? MathF.Max(nkast.Aether.Physics2D.Settings.PolygonRadius, edgeRadius * MaxScale(toBody)) : float.NaN;

    private protected override bool ShapeParametersChanged() => BoxParametersChanged();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool BoxParametersChanged() => (_snapSize != size) | (_snapEdge != edgeRadius);
    private protected override void SnapshotShapeParameters() { _snapSize = size; _snapEdge = edgeRadius; }
}
