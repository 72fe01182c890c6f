using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

/// <summary>
/// Emits triangles into raylib's batch for one camera (or the overlay). Points come in the
/// drawing space (world units or game-view pixels) and go through <see cref="view"/>.
/// </summary>
internal sealed class WorldBatch
{
    /// <summary>Drawing space to the projection's space (the camera's position and rotation removed).</summary>
    public Matrix3x2 view = Matrix3x2.Identity;
    /// <summary>Drawing space to pixels of the current camera's viewport (or the target's), top-left origin.</summary>
    public Matrix3x2 toPixels = Matrix3x2.Identity;
    /// <summary>Screen pixels per drawing unit, so text and hairlines can pick a crisp size.</summary>
    public float pixelsPerUnit = 1f;
    /// <summary>What the current camera sees, in world units (renderers may skip what lies outside).</summary>
    public Rect cameraWorldRect;
    public readonly RenderSystem render;
    /// <summary>Set only while stats are recorded: then every quad is counted.</summary>
    internal DrawCounts? counts;
    /// <summary>What the target shows, in the drawing space: counted pixels are clipped to it.</summary>
    internal Rect countClip;
    /// <summary>Textured quads are glyphs of text while this is set.</summary>
    internal bool emittingText;
    /// <summary>Primitives emitted so far: the render system tells by it whether anything was drawn since a clear.</summary>
    internal long emitted;

    public WorldBatch(RenderSystem render) { this.render = render; }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// A textured quad; tl..bl go round the picture from its top-left, which shows (u0, v0) in the
    /// picture's own texture coordinates (its region of the texture maps them into place).
    /// </summary>
    public void Quad(in TextureRegion texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        emitted++;
        if (counts != null) CountTextured(texture.id, tl, tr, br, bl);
        float tu0 = texture.U(u0), tu1 = texture.U(u1), tv0 = texture.V(v0), tv1 = texture.V(v1);
        Rlgl.CheckRenderBatchLimit(4);
        SetTexture(texture.id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(tl, tu0, tv0);
        Vertex(bl, tu0, tv1);
        Vertex(br, tu1, tv1);
        Vertex(tr, tu1, tv0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The quad less a disc about <paramref name="hole"/> (inside the quad): what <see cref="Quad"/>
    /// would draw, cut into pieces between the quad's edges and chords of the disc, so no pixel
    /// inside the polygon those chords make is shaded. The quad must be a parallelogram (any
    /// transformed rectangle is), so its texture coordinates are an affine map that every piece
    /// shares. False when the hole's middle is not inside the quad (nothing is drawn then).
    /// </summary>
    public bool QuadAroundHole(in TextureRegion texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Raylib_cs.Color color, Vector2 hole, float holeRadius)
    {
        var across = tr - tl;
        var down = bl - tl;
        float det = across.X * down.Y - across.Y * down.X;
        if (MathF.Abs(det) < 1e-12f) return false;
        var fromCorner = hole - tl;
        float s = (fromCorner.X * down.Y - fromCorner.Y * down.X) / det;
        float t = (across.X * fromCorner.Y - across.Y * fromCorner.X) / det;
        if (s <= 0 || s >= 1 || t <= 0 || t >= 1) return false;

        var edges = new HoleEdges(tl, tr, br, bl);
        for (int e = 0; e < 4; e++)
        {
            var a = edges[e];
            var b = edges[(e + 1) & 3];
            var toA = a - hole;
            var toB = b - hole;
            float angle = MathF.Atan2(MathF.Abs(toA.X * toB.Y - toA.Y * toB.X), Vector2.Dot(toA, toB));
            // Pieces a few degrees wide keep the chords close to the circle (less than a pixel off
            // for a hole the size of the view), so little of the hole is shaded.
            int pieces = 1 + (int)(angle * (48f / MathF.PI));
            var outerFrom = a;
            var innerFrom = InnerPoint(hole, holeRadius, a);
            for (int i = 1; i <= pieces; i++)
            {
                var outerTo = i == pieces ? b : Vector2.Lerp(a, b, i / (float)pieces);
                var innerTo = InnerPoint(hole, holeRadius, outerTo);
                // Both ends inside the disc: nothing of the piece shows.
                if ((innerFrom != outerFrom || innerTo != outerTo))
                    AffineQuad(texture, innerFrom, outerFrom, outerTo, innerTo, tl, across, down, det, u0, v0, u1, v1, color);
                outerFrom = outerTo;
                innerFrom = innerTo;
            }
        }
        return true;
    }

    /// <summary>Where the ray from the hole's middle to <paramref name="outer"/> leaves the disc, or the point itself when it lies inside.</summary>
    private static Vector2 InnerPoint(Vector2 hole, float radius, Vector2 outer)
    {
        var d = outer - hole;
        float length = d.Length();
        return length <= radius ? outer : hole + d * (radius / length);
    }

    private void AffineQuad(in TextureRegion texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 origin, Vector2 across, Vector2 down, float det, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        var uv0 = AffineUv(p0, origin, across, down, det, u0, v0, u1, v1);
        var uv1 = AffineUv(p1, origin, across, down, det, u0, v0, u1, v1);
        var uv2 = AffineUv(p2, origin, across, down, det, u0, v0, u1, v1);
        var uv3 = AffineUv(p3, origin, across, down, det, u0, v0, u1, v1);
        TexturedQuad(texture, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);
    }

    /// <summary>The picture's own texture coordinates at a point of the parallelogram from <paramref name="origin"/> along <paramref name="across"/> and <paramref name="down"/>.</summary>
    private static Vector2 AffineUv(Vector2 p, Vector2 origin, Vector2 across, Vector2 down, float det, float u0, float v0, float u1, float v1)
    {
        var d = p - origin;
        float s = (d.X * down.Y - d.Y * down.X) / det;
        float t = (across.X * d.Y - across.Y * d.X) / det;
        return new Vector2(u0 + (u1 - u0) * s, v0 + (v1 - v0) * t);
    }

    /// <summary>The quad's corners in drawing order, indexable without an array.</summary>
    private readonly struct HoleEdges(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3)
    {
        public Vector2 this[int i] => i switch { 0 => c0, 1 => c1, 2 => c2, _ => c3 };
    }

    /// <summary>A textured triangle (radial fills), in the picture's own texture coordinates.</summary>
    public void TexturedTriangle(in TextureRegion texture, Vector2 a, Vector2 b, Vector2 c, float ua, float va, float ub, float vb, float uc, float vc, Raylib_cs.Color color) =>
        // Quads are the batch's native primitive; a repeated corner keeps one draw call.
        TexturedQuad(texture, a, b, c, c, new Vector2(ua, va), new Vector2(ub, vb), new Vector2(uc, vc), new Vector2(uc, vc), color);

    /// <summary>A textured quad with its own texture coordinates (in the picture's) at each corner.</summary>
    private void TexturedQuad(in TextureRegion texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Raylib_cs.Color color)
    {
        emitted++;
        if (counts != null) CountTextured(texture.id, a, b, c, d);
        Rlgl.CheckRenderBatchLimit(4);
        SetTexture(texture.id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a, texture.U(uvA.X), texture.V(uvA.Y));
        Vertex(b, texture.U(uvB.X), texture.V(uvB.Y));
        Vertex(c, texture.U(uvC.X), texture.V(uvC.Y));
        Vertex(d, texture.U(uvD.X), texture.V(uvD.Y));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The texture of the last quad: shapes that follow sample its white texels when it has some.</summary>
    private uint _texture;
    private float _whiteU, _whiteV;

    private void SetTexture(uint id)
    {
        _texture = id;
        Rlgl.SetTexture(id);
    }

    /// <summary>An untextured quad with a colour per corner (line strips, trails, gradients).</summary>
    public void ColorQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc, Raylib_cs.Color cd)
    {
        emitted++;
        uint texture = ShapeTexture(out _whiteU, out _whiteV);
        if (counts != null)
        {
            CountTexture(texture);
            counts.shapeQuads++;
            counts.shapePixels += Pixels(a, b, c, d);
        }
        Rlgl.CheckRenderBatchLimit(4);
        SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        ColoredVertex(a, ca);
        ColoredVertex(b, cb);
        ColoredVertex(c, cc);
        ColoredVertex(d, cd);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled triangle in one colour.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // Quads are the batch's native primitive; a degenerate fourth corner keeps one draw call.
        ColorQuad(a, b, c, c, color, color, color, color);
    }

    private void CountTextured(uint textureId, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        var n = counts!;
        CountTexture(textureId);
        if (emittingText) { n.glyphQuads++; n.glyphPixels += Pixels(tl, tr, br, bl); }
        else { n.spriteQuads++; n.spritePixels += Pixels(tl, tr, br, bl); }
    }

    private void CountTexture(uint textureId)
    {
        if (textureId == counts!.lastTexture) return;
        counts.lastTexture = textureId;
        counts.textureChanges++;
    }

    /// <summary>
    /// Pixels a quad fills on the target: its area (half the cross product of its diagonals),
    /// times the part of its bounding box inside the target (exact for upright quads), since the
    /// rasteriser never touches what lies outside.
    /// </summary>
    private long Pixels(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var p = c - a;
        var q = d - b;
        float area = 0.5f * MathF.Abs(p.X * q.Y - p.Y * q.X);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float boxArea = (max.X - min.X) * (max.Y - min.Y);
        if (boxArea <= 0) return 0;
        float w = MathF.Min(max.X, countClip.xMax) - MathF.Max(min.X, countClip.x);
        float h = MathF.Min(max.Y, countClip.yMax) - MathF.Max(min.Y, countClip.y);
        if (w <= 0 || h <= 0) return 0;
        return (long)(area * (w * h / boxArea) * pixelsPerUnit * pixelsPerUnit);
    }

    private void Vertex(Vector2 p, float u, float v)
    {
        var q = Vector2.Transform(p, view);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    /// <summary>
    /// Shapes sample white texels: those of the atlas page the batch is drawing from, so a shape
    /// between two sprites does not start a new draw, else raylib's own white texture.
    /// </summary>
    private uint ShapeTexture(out float u, out float v)
    {
        if (_texture != 0 && render.AtlasWhite(_texture, out u, out v)) return _texture;
        u = v = 0.5f;
        return Rlgl.GetTextureIdDefault();
    }

    private void ColoredVertex(Vector2 p, Raylib_cs.Color c)
    {
        var q = Vector2.Transform(p, view);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(_whiteU, _whiteV);
        Rlgl.Vertex2f(q.X, q.Y);
    }
}
