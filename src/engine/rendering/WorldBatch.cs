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
    /// <summary>Screen pixels per drawing unit, so text and hairlines can pick a crisp size.</summary>
    public float pixelsPerUnit = 1f;
    /// <summary>What the current camera sees, in world units (renderers may skip what lies outside).</summary>
    public Rect cameraWorldRect;
    public readonly RenderSystem render;

    public WorldBatch(RenderSystem render) { this.render = render; }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A textured quad; tl..bl go round the picture from its top-left, which shows texel (u0, v0).</summary>
    public void Quad(uint textureId, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(tl, u0, v0);
        Vertex(bl, u0, v1);
        Vertex(br, u1, v1);
        Vertex(tr, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured triangle (radial fills).</summary>
    public void TexturedTriangle(uint textureId, Vector2 a, Vector2 b, Vector2 c, float ua, float va, float ub, float vb, float uc, float vc, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a, ua, va);
        Vertex(b, ub, vb);
        Vertex(c, uc, vc);
        Vertex(c, uc, vc);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An untextured quad with a colour per corner (line strips, trails, gradients).</summary>
    public void ColorQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc, Raylib_cs.Color cd)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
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

    private void Vertex(Vector2 p, float u, float v)
    {
        var q = Vector2.Transform(p, view);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    private void ColoredVertex(Vector2 p, Raylib_cs.Color c)
    {
        var q = Vector2.Transform(p, view);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(q.X, q.Y);
    }
}
