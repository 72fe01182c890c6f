using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Riftball.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Riftball.Engine.Tests.Physics;

/// <summary>A piece written four corners at a time has exactly the corners, normals and box the one-at-a-time way and the library give.</summary>
public class PieceReshapeTests
{
    [Fact]
    public void Corners_normals_and_box_match_the_scalar_way_and_the_library_to_the_last_bit()
    {
        var random = new Random(16);
        float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int checkedPieces = 0;
        for (int round = 0; round < 4000; round++)
        {
            int count = 3 + round % 6;
            // A convex counter-clockwise piece: corners on an ellipse at rising angles, off the origin.
            var angles = Enumerable.Range(0, count).Select(_ => Range(0, MathF.Tau)).Order().ToArray();
            var centre = new Vector2(Range(-2, 2), Range(-2, 2));
            float rx = Range(0.05f, 1.5f), ry = Range(0.05f, 1.5f);
            var corners = angles.Select(a => new AVector2(centre.X + rx * MathF.Cos(a), centre.Y + ry * MathF.Sin(a))).ToArray();
            if (round % 5 == 0) corners = new[] { new AVector2(-0.5f, -0.25f), new AVector2(0.5f, -0.25f), new AVector2(0.5f, 0.25f), new AVector2(-0.5f, 0.25f) };
            count = corners.Length;

            // What pulsing and moving objects give: a uniform scale alone, or with a turn, a stretch and a shift.
            var m = System.Numerics.Matrix3x2.CreateScale(Range(0.3f, 3f));
            if (round % 3 != 0)
                m = System.Numerics.Matrix3x2.CreateScale(Range(0.3f, 3f), Range(0.3f, 3f))
                    * System.Numerics.Matrix3x2.CreateRotation(Range(-4, 4))
                    * System.Numerics.Matrix3x2.CreateTranslation(Range(-3, 3), Range(-3, 3));
            var xf = new XForm(new AVector2(Range(-50, 50), Range(-50, 50)), round % 4 == 0 ? 0f : Range(-7, 7));
            float radius = round % 7 == 0 ? 0.13f : nkast.Aether.Physics2D.Settings.PolygonRadius;

            var vertices = new AVector2[count];
            var normals = new AVector2[count];
            PieceReshape.Write(PieceReshape.Padded(corners), count, m, vertices, normals, xf, radius, out var box);
            var scalarVertices = new AVector2[count];
            var scalarNormals = new AVector2[count];
            PieceReshape.WriteScalar(corners, m, scalarVertices, scalarNormals, xf, radius, out var scalarBox);

            for (int k = 0; k < count; k++)
            {
                var expected = System.Numerics.Vector2.Transform(new Vector2(corners[k].X, corners[k].Y), m);
                Same(expected.X, vertices[k].X);
                Same(expected.Y, vertices[k].Y);
                Same(scalarVertices[k].X, vertices[k].X);
                Same(scalarVertices[k].Y, vertices[k].Y);
                Same(scalarNormals[k].X, normals[k].X);
                Same(scalarNormals[k].Y, normals[k].Y);
            }

            // The library's own box of a polygon with those corners.
            var shape = new PolygonShape(new Vertices(vertices), 1f) { Radius = radius };
            shape.ComputeAABB(out AABB libraryBox, ref xf, 0);
            foreach (var b in new[] { box, scalarBox })
            {
                Same(libraryBox.LowerBound.X, b.LowerBound.X);
                Same(libraryBox.LowerBound.Y, b.LowerBound.Y);
                Same(libraryBox.UpperBound.X, b.UpperBound.X);
                Same(libraryBox.UpperBound.Y, b.UpperBound.Y);
            }
            checkedPieces++;
        }
        Assert.Equal(4000, checkedPieces);
    }

    [Fact]
    public void A_piece_said_to_stay_in_its_fat_box_has_its_exact_box_inside_it()
    {
        // Fat boxes as the tree makes them (the exact box at an earlier size, 0.1 around), then a
        // small change of size, turn or place: every piece not named as leaving must have its
        // exact new box inside, both ways of looking, which must agree.
        var random = new Random(61);
        float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int stayed = 0, left = 0;
        for (int round = 0; round < 300; round++)
        {
            int pieces = 1 + round % 30;
            var (corners, bounds) = RandomPieces(random, pieces, round);
            float scale = Range(0.3f, 3f), turn = Range(-4, 4);
            var shift = new Vector2(Range(-3, 3), Range(-3, 3));
            System.Numerics.Matrix3x2 At(float s, float t, Vector2 d) =>
                System.Numerics.Matrix3x2.CreateScale(s, s * 0.9f) * System.Numerics.Matrix3x2.CreateRotation(t) * System.Numerics.Matrix3x2.CreateTranslation(d);
            var xf = new XForm(new AVector2(Range(-60, 60), Range(-60, 60)), round % 4 == 0 ? 0f : Range(-7, 7));
            float radius = round % 7 == 0 ? 0.13f : nkast.Aether.Physics2D.Settings.PolygonRadius;
            var before = At(scale, turn, shift);
            var vertices = new AVector2[8];
            var normals = new AVector2[8];
            var fat = new AABB[pieces];
            for (int i = 0; i < pieces; i++)
            {
                PieceReshape.WriteScalar(corners[i], before, vertices, normals, xf, radius, out var box);
                fat[i] = new AABB(box.LowerBound - new AVector2(0.1f, 0.1f), box.UpperBound + new AVector2(0.1f, 0.1f));
                bounds.SetFat(i, fat[i]);
            }
            // From a hair to past the margin.
            float step = round % 3 == 0 ? 1e-4f : Range(0.001f, 0.08f);
            var after = At(scale * (1 + step), turn + step * 0.2f, shift + new Vector2(step, -step));
            var leaving = bounds.Leaving(after, xf, radius, byVectors: true).ToArray();
            Assert.Equal(leaving, bounds.Leaving(after, xf, radius, byVectors: false).ToArray());
            for (int i = 0; i < pieces; i++)
            {
                if (leaving.Contains(i)) { left++; continue; }
                PieceReshape.WriteScalar(corners[i], after, vertices, normals, xf, radius, out var box);
                Assert.True(fat[i].Contains(ref box), $"round {round} piece {i}");
                stayed++;
            }
        }
        // Both answers were given plenty of times.
        Assert.InRange(stayed, 500, int.MaxValue);
        Assert.InRange(left, 300, int.MaxValue);
    }

    [Fact]
    public void A_pulse_answered_from_the_room_left_keeps_every_staying_piece_inside_and_agrees_with_a_fresh_look()
    {
        // Many small steps of size, turn, place and skin from one fat box, as a pulsing or turning
        // shape takes them: most are answered from the room the last full look left, without the
        // pieces. Each answer must name every piece whose exact box leaves, and say no more than a
        // look that remembers nothing; pieces that leave get a new fat box, as the tree gives them.
        var random = new Random(83);
        float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int steps = 0, stayedAll = 0, left = 0;
        for (int round = 0; round < 40; round++)
        {
            int pieces = 1 + round % 28;
            var (corners, bounds) = RandomPieces(random, pieces, round);
            // Mostly square to the world, as level objects stand (a box turned far from square is
            // boxed loosely, and its pieces are looked at every step).
            var xf = new XForm(new AVector2(Range(-60, 60), Range(-60, 60)), round % 4 == 3 ? Range(-7, 7) : 0f);
            float scale = Range(0.3f, 3f), turn = round % 4 == 2 ? Range(-4, 4) : 0f, skin = nkast.Aether.Physics2D.Settings.PolygonRadius;
            var shift = new Vector2(Range(-3, 3), Range(-3, 3));
            System.Numerics.Matrix3x2 At() =>
                System.Numerics.Matrix3x2.CreateScale(scale, scale * 0.9f) * System.Numerics.Matrix3x2.CreateRotation(turn) * System.Numerics.Matrix3x2.CreateTranslation(shift);
            var vertices = new AVector2[8];
            var normals = new AVector2[8];
            var fat = new AABB[pieces];
            void Fatten(int i, System.Numerics.Matrix3x2 m)
            {
                PieceReshape.WriteScalar(corners[i], m, vertices, normals, xf, skin, out var box);
                fat[i] = new AABB(box.LowerBound - new AVector2(0.1f, 0.1f), box.UpperBound + new AVector2(0.1f, 0.1f));
                bounds.SetFat(i, fat[i]);
            }
            for (int i = 0; i < pieces; i++) Fatten(i, At());
            // Each round moves one way: growing, turning, sliding, a growing skin, or all of them.
            int kind = round % 5;
            for (int step = 0; step < 400; step++, steps++)
            {
                float d = round % 3 == 0 ? 1e-4f : 5e-4f;
                if (kind is 0 or 4) scale *= 1 + d * MathF.Sin(step * 0.05f);
                if (kind is 1 or 4) turn += d * 0.3f;
                if (kind is 2 or 4) shift += new Vector2(d, -d * 0.5f);
                if (kind is 3) skin += d * 0.05f;
                var m = At();
                var fresh = new PieceBounds(pieces);
                for (int i = 0; i < pieces; i++) { fresh.SetLocal(i, corners[i]); fresh.SetFat(i, fat[i]); }
                var freshLeaving = fresh.Leaving(m, xf, skin, byVectors: false).ToArray();
                var leaving = bounds.Leaving(m, xf, skin, byVectors: step % 2 == 0).ToArray();
                if (leaving.Length == 0) Assert.Empty(freshLeaving);
                else Assert.Equal(freshLeaving, leaving);
                for (int i = 0; i < pieces; i++)
                {
                    if (leaving.Contains(i)) continue;
                    PieceReshape.WriteScalar(corners[i], m, vertices, normals, xf, skin, out var box);
                    Assert.True(fat[i].Contains(ref box), $"round {round} step {step} piece {i}");
                }
                if (leaving.Length == 0) stayedAll++;
                foreach (int i in leaving) { Fatten(i, m); left++; }
            }
        }
        // Both answers were given plenty of times.
        Assert.InRange(stayedAll, steps / 3, steps);
        Assert.InRange(left, 1000, int.MaxValue);
    }

    [Fact]
    public void Writing_a_short_piece_leaves_whatever_follows_it_alone()
    {
        var corners = new[] { new AVector2(0, 0), new AVector2(1, 0), new AVector2(0, 1) };
        // The spans handed in are the piece's own; the slots after them belong to someone else.
        var vertices = Enumerable.Repeat(new AVector2(7, 7), 8).ToArray();
        var normals = Enumerable.Repeat(new AVector2(7, 7), 8).ToArray();
        PieceReshape.Write(PieceReshape.Padded(corners), 3, System.Numerics.Matrix3x2.CreateScale(2), vertices.AsSpan(0, 3), normals.AsSpan(0, 3),
            new XForm(AVector2.Zero, 0f), 0f, out var box);

        Assert.Equal(new AVector2(2, 0), vertices[1]);
        Assert.Equal(new AVector2(0, 2), vertices[2]);
        Assert.All(vertices[3..], v => Assert.Equal(new AVector2(7, 7), v));
        Assert.All(normals[3..], v => Assert.Equal(new AVector2(7, 7), v));
        Assert.Equal(new AVector2(0, 0), box.LowerBound);
        Assert.Equal(new AVector2(2, 2), box.UpperBound);
    }

    /// <summary>Convex counter-clockwise pieces (corners on small ellipses at rising angles, off the origin) and their local boxes.</summary>
    private static (AVector2[][] corners, PieceBounds bounds) RandomPieces(Random random, int pieces, int round)
    {
        float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var corners = new AVector2[pieces][];
        var bounds = new PieceBounds(pieces);
        for (int i = 0; i < pieces; i++)
        {
            int count = 3 + (round + i) % 6;
            var angles = Enumerable.Range(0, count).Select(_ => Range(0, MathF.Tau)).Order().ToArray();
            var centre = new Vector2(Range(-2, 2), Range(-2, 2));
            float rx = Range(0.01f, 1f), ry = Range(0.01f, 1f);
            corners[i] = angles.Select(a => new AVector2(centre.X + rx * MathF.Cos(a), centre.Y + ry * MathF.Sin(a))).ToArray();
            bounds.SetLocal(i, corners[i]);
        }
        return (corners, bounds);
    }

    private static void Same(float expected, float actual)
    {
        // Bit for bit: a sign of zero or a last-place difference would show here.
        if (BitConverter.SingleToInt32Bits(expected) != BitConverter.SingleToInt32Bits(actual))
            Assert.Fail($"expected {expected:R} (0x{BitConverter.SingleToInt32Bits(expected):X8}), got {actual:R} (0x{BitConverter.SingleToInt32Bits(actual):X8})");
    }
}
