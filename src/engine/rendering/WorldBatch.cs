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

    /// <summary>A textured triangle (radial fills), in the picture's own texture coordinates.</summary>
    public void TexturedTriangle(in TextureRegion texture, Vector2 a, Vector2 b, Vector2 c, float ua, float va, float ub, float vb, float uc, float vc, Raylib_cs.Color color)
    {
        emitted++;
        if (counts != null) CountTextured(texture.id, a, b, c, c);
        Rlgl.CheckRenderBatchLimit(4);
        SetTexture(texture.id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a, texture.U(ua), texture.V(va));
        Vertex(b, texture.U(ub), texture.V(vb));
        Vertex(c, texture.U(uc), texture.V(vc));
        Vertex(c, texture.U(uc), texture.V(vc));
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
