/*
 * Builds one circle in the body's frame and, when the matrix changes, rewrites that circle in
 * place so its fixture is kept. The base Reshape handles only polygon pieces, hence the override.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Riftball.Engine.Physics;

/// <summary>A circle; under a non-uniform scale the radius takes the larger axis scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    private float _snapRadius;

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        // Radius 0.5 under axis scales 2 and 3 gives 1.5.
        float r = radius * MaxScale(toBody);
        if (!(r > 0.0001f)) return;
        shapes.Add(new CircleShape(r, 1f) { Position = Map(toBody, offset) });
    }

    internal override bool Reshape(in Matrix3x2 toBody, bool withMass, MovingPairsBroadPhase? broadPhase, in XForm xf, bool mayWait = false)
    {
        // False asks for a rebuild, as when BuildShapes added nothing for a tiny radius.
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        float r = radius * MaxScale(toBody);
        if (!(r > 0.0001f)) return false;
        circle.Position = Map(toBody, offset);
        circle.Radius = r;
        if (broadPhase != null)
        {
            // ComputeAABB takes the pose by ref, which an in parameter does not allow.
            var at = xf;
            circle.ComputeAABB(out var box, ref at, 0);
            MoveBoxes(fixtures[0], broadPhase, box);
        }
        // The circle is written at once whatever withMass and mayWait say.
        return true;
    }

    private protected override bool ShapeParametersChanged() => RadiusChanged();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool RadiusChanged() => _snapRadius != radius;
    private protected override void SnapshotShapeParameters() => _snapRadius = radius;
}
