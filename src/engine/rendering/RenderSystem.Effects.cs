/*
 * Draws an outline as eight copies of the sprite's quad, each shifted one way and painted through
 * the silhouette shader. The shader is loaded by the first outline drawn and reused until
 * ReleaseEffects unloads it, after which another outline would load it again.
 */
using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

public sealed partial class RenderSystem
{
    // Paints the texture's shape in one colour (its alpha kept): outlines are this silhouette drawn around the sprite.
    private const string SilhouetteFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main() {
    float a = texture(texture0, fragTexCoord).a;
    finalColor = vec4(fragColor.rgb * colDiffuse.rgb, a * fragColor.a * colDiffuse.a);
}";

    private Shader _silhouette;
    /// <summary>
    /// Set before loading, so a shader that fails is not reloaded, nor the warning repeated, on
    /// every outline.
    /// </summary>
    private bool _silhouetteTried;
    /// <summary>
    /// Diagonals use 0.7071 (about 1/√2) so that all eight shifts have the same length.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    internal void DrawOutline(WorldBatch batch, in TextureRegion tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Color color, float widthPixels)
    {
        if (!_silhouetteTried)
        {
            _silhouetteTried = true;
            _silhouette = Raylib.LoadShaderFromMemory(null, SilhouetteFragment);
            if (!Raylib.IsShaderValid(_silhouette)) _runtime.log.Warn("the outline shader did not compile; sprites draw without outlines");
        }
        if (!Raylib.IsShaderValid(_silhouette) || color.a <= 0) return;
        // Turns pixels into world units, so 2 pixels at 100 pixels per unit shift by 0.02; the
        // floor prevents division by zero.
        float width = widthPixels / MathF.Max(1e-3f, batch.pixelsPerUnit);
        var c = WorldBatch.ToRaylib(color);
        Raylib.BeginShaderMode(_silhouette);
        foreach (var d in OutlineDirections)
        {
            var o = d * width;
            batch.Quad(tex, tl + o, tr + o, br + o, bl + o, u0, v0, u1, v1, c);
        }
        Raylib.EndShaderMode();
    }

    private void ReleaseEffects()
    {
        // The flag is tested first so that nothing is unloaded when no outline was ever drawn.
        if (_silhouetteTried && Raylib.IsShaderValid(_silhouette)) Raylib.UnloadShader(_silhouette);
        _silhouetteTried = false;
    }
}
