using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Riftball.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Riftball.Bench;

/// <summary>
/// The size pulses of a tile, replayed in a bare Aether world as a program written straight on the
/// library would resize its shapes: it keeps each polygon's corners at the size it was made and,
/// every step, hands the polygon its corners at the new size through <c>Vertices</c> (which works
/// out the normals and mass data again), sets a circle's radius and centre, and sets the body's
/// pose again so the broad phase takes the new boxes. Recorded from the game world frame by frame.
/// </summary>
internal sealed class BarePulses
{
    private sealed class Entry
    {
        public int body;
        public Collider2D collider = null!;
        public Matrix3x2 madeAt;
        public readonly List<int> fixtures = new();
        public Matrix3x2[] relative = null!;
        public float[][] radii = null!;
        public AVector2[][] centres = null!;
        public bool changed;
        // The bare world's side, made by Keep.
        public Body bareBody = null!;
        public readonly List<(Shape shape, AVector2[] made, Vertices buffer)> shapes = new();
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Body> _bodies = new();
    public int replayed;

    public BarePulses(PhysicsWorld2D physics, int frames)
    {
        var bodies = physics.aetherWorld.BodyList;
        for (int b = 0; b < bodies.Count; b++)
        {
            var fixtures = bodies[b].FixtureList;
            for (int i = 0; i < fixtures.Count; i++)
            {
                if (fixtures[i].Tag is not Collider2D c) continue;
                if (fixtures[i].Shape is not (PolygonShape or CircleShape)) continue;
                var entry = _entries.Find(e => e.collider == c);
                if (entry == null)
                {
                    entry = new Entry
                    {
                        body = b, collider = c, madeAt = c.shapeMatrix,
                        relative = new Matrix3x2[frames], radii = new float[frames][], centres = new AVector2[frames][],
                    };
                    _entries.Add(entry);
                }
                entry.fixtures.Add(i);
            }
        }
    }

    /// <summary>Takes the size every shape has in the game world at frame <paramref name="f"/>.</summary>
    public void Record(int f)
    {
        foreach (var e in _entries)
        {
            Matrix3x2.Invert(e.madeAt, out var toMade);
            e.relative[f] = toMade * e.collider.shapeMatrix;
            // (A body moved by code gets a new shape matrix that differs in its last bits: that is not a pulse.)
            if (!Near(e.collider.shapeMatrix, e.madeAt)) e.changed = true;
            var fixtures = e.collider.fixtures;
            e.radii[f] = new float[e.fixtures.Count];
            e.centres[f] = new AVector2[e.fixtures.Count];
            for (int k = 0; k < e.fixtures.Count && k < fixtures.Count; k++)
                if (fixtures[k].Shape is CircleShape circle)
                {
                    e.radii[f][k] = circle.Radius;
                    e.centres[f][k] = circle.Position;
                }
        }
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    /// <summary>Keeps the shapes whose size changed, as found in <paramref name="bare"/> (a copy of the game world made before recording).</summary>
    public void Keep(World bare)
    {
        _entries.RemoveAll(e => !e.changed);
        foreach (var e in _entries)
        {
            e.bareBody = bare.BodyList[e.body];
            foreach (int i in e.fixtures)
            {
                var shape = e.bareBody.FixtureList[i].Shape;
                var made = shape is PolygonShape p ? p.Vertices.ToArray() : Array.Empty<AVector2>();
                e.shapes.Add((shape, made, new Vertices(made.Length)));
            }
            if (!_bodies.Contains(e.bareBody)) _bodies.Add(e.bareBody);
        }
    }

    /// <summary>Resizes the bare shapes to frame <paramref name="f"/>'s sizes.</summary>
    public void Apply(int f)
    {
        foreach (var e in _entries)
        {
            var m = e.relative[f];
            for (int k = 0; k < e.shapes.Count; k++)
            {
                var (shape, made, buffer) = e.shapes[k];
                if (shape is PolygonShape polygon)
                {
                    buffer.Clear();
                    foreach (var v in made)
                    {
                        var q = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.X, v.Y), m);
                        buffer.Add(new AVector2(q.X, q.Y));
                    }
                    polygon.Vertices = buffer;
                }
                else if (shape is CircleShape circle)
                {
                    circle.Radius = e.radii[f][k];
                    circle.Position = e.centres[f][k];
                }
            }
        }
        foreach (var body in _bodies)
        {
            var p = body.Position;
            body.SetTransform(ref p, body.Rotation);
        }
    }
}
