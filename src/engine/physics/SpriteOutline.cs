using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using nkast.Aether.Physics2D.Common.TextureTools;
using Riftball.Engine.Rendering;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>Traces the alpha outline of a sprite into closed polygons in the sprite's local units (pivot at the origin, y up).</summary>
public static class SpriteOutline
{
    /// <param name="alphaThreshold">0..1; pixels with at least this alpha are solid.</param>
    /// <param name="tolerancePixels">how far (in pixels) the simplified outline may stray from the traced one.</param>
    public static List<Vector2[]> Trace(Sprite sprite, float alphaThreshold = 0.5f, float tolerancePixels = 0.75f)
    {
        var image = sprite.image ?? throw new ArgumentException($"sprite '{sprite.name}' has no pixels in memory to trace", nameof(sprite));
        int w = image.width, h = image.height;
        byte threshold = (byte)Math.Clamp((int)MathF.Ceiling(alphaThreshold * 255f), 1, 255);

        // One pixel of empty border all round, so shapes touching the edge close.
        var field = new sbyte[w + 2, h + 2];
        for (int x = 0; x < w + 2; x++)
            for (int y = 0; y < h + 2; y++)
            {
                bool solid = x >= 1 && y >= 1 && x <= w && y <= h && image.Alpha(x - 1, y - 1) >= threshold;
                field[x, y] = solid ? (sbyte)-1 : (sbyte)1;
            }

        var domain = new AABB(new AVector2(0, 0), new AVector2(w + 1, h + 1));
        var traced = MarchingSquares.DetectSquares(domain, 1f, 1f, field, 0, true);

        var result = new List<Vector2[]>();
        float ppu = sprite.pixelsPerUnit;
        float px = sprite.pivot.X * w, py = sprite.pivot.Y * h;
        foreach (var outline in traced)
        {
            var v = SimplifyTools.MergeIdenticalPoints(outline);
            v = SimplifyTools.CollinearSimplify(v, 0f);
            if (v.Count > 8) v = SimplifyTools.DouglasPeuckerSimplify(v, tolerancePixels);
            if (v.Count < 3 || v.GetArea() < 1f) continue;
            var pts = new Vector2[v.Count];
            for (int i = 0; i < v.Count; i++)
            {
                // Sample (i, j) sits on the centre of pixel (i-1, j-1); rows count down from the top.
                float ix = v[i].X - 0.5f, iy = v[i].Y - 0.5f;
                pts[i] = new Vector2((ix - px) / ppu, (h - iy - py) / ppu);
            }
            result.Add(pts);
        }
        return result;
    }
}
