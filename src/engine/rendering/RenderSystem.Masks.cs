using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

public sealed partial class RenderSystem
{
    // Masked sprites look up, at their own pixel, how solid the masks are there. A lone mask (the
    // usual case) is looked up in its own picture: the pixel is taken back through the mask's
    // placement into the picture's texture, which is already on the card. More masks are
    // first drawn into a mask picture the size of the camera's target (same viewport, so pixel
    // coordinates agree once the target's corner in its framebuffer is taken off) and looked up
    // there. A software renderer cannot sample a picture drawn earlier in the same frame before
    // it has finished everything queued so far, so the first way also saves the frame that wait
    // (about a millisecond on llvmpipe) and the drawing of the mask picture.
    private const string MaskedFragmentTemplate = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D maskTexture;
uniform vec4 colDiffuse;
uniform int maskMode;
#ifdef OWN_PICTURE
uniform vec3 pixelToShapeS;
uniform vec3 pixelToShapeT;
uniform vec4 shapeRegion;
float maskAlpha() {
    vec3 p = vec3(gl_FragCoord.xy, 1.0);
    vec2 st = vec2(dot(pixelToShapeS, p), dot(pixelToShapeT, p));
    // Outside the picture nothing is masked (a step, not a branch: a software renderer compiles
    // branches around a texture read far more slowly).
    vec2 inside = step(vec2(0.0), st) * step(st, vec2(1.0));
    return texture(maskTexture, mix(shapeRegion.xy, shapeRegion.zw, st)).a * inside.x * inside.y;
}
#else
uniform vec2 targetSize;
uniform vec2 targetOrigin;
float maskAlpha() { return texture(maskTexture, (gl_FragCoord.xy - targetOrigin) / targetSize).a; }
#endif
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    float m = smoothstep(0.3, 0.7, maskAlpha());
    c.a *= maskMode == 1 ? m : 1.0 - m;
    finalColor = c;
}";

    private readonly List<SpriteMask> _masks = new();
    /// <summary>Masked drawing through the mask picture, and through one mask's own picture.</summary>
    private MaskedShader _throughTarget, _throughShape;
    private RenderTexture2D _maskTarget;
    private bool _maskTargetReady;
    private bool _maskReadyForCamera;
    private Vector2 _maskTargetSize, _maskTargetOrigin;
    /// <summary>Set while the camera's one mask is looked up in its own picture: that picture, and the map from framebuffer pixels to it.</summary>
    private bool _lookUpShape;
    private uint _shapeTexture;
    private Vector3 _pixelToShapeS, _pixelToShapeT;
    private Vector4 _shapeRegion;

    private struct MaskedShader
    {
        public Shader shader;
        public int maskTexture, maskMode, targetSize, targetOrigin, pixelToShapeS, pixelToShapeT, shapeRegion;
        public readonly bool valid => Raylib.IsShaderValid(shader);

        public static MaskedShader Load(string defines)
        {
            var s = new MaskedShader { shader = Raylib.LoadShaderFromMemory(null, MaskedFragmentTemplate.Insert(MaskedFragmentTemplate.IndexOf('\n') + 1, defines)) };
            if (!s.valid) return s;
            s.maskTexture = Raylib.GetShaderLocation(s.shader, "maskTexture");
            s.maskMode = Raylib.GetShaderLocation(s.shader, "maskMode");
            s.targetSize = Raylib.GetShaderLocation(s.shader, "targetSize");
            s.targetOrigin = Raylib.GetShaderLocation(s.shader, "targetOrigin");
            s.pixelToShapeS = Raylib.GetShaderLocation(s.shader, "pixelToShapeS");
            s.pixelToShapeT = Raylib.GetShaderLocation(s.shader, "pixelToShapeT");
            s.shapeRegion = Raylib.GetShaderLocation(s.shader, "shapeRegion");
            return s;
        }

        public readonly void Unload()
        {
            if (valid) Raylib.UnloadShader(shader);
        }
    }
    private Sprite? _discSprite;
    /// <summary>The largest disc within which some mask of the camera is solid: sprites outside the masks skip it.</summary>
    private Vector2 _holeMiddle;
    private float _holeRadius;

    internal void RegisterMask(SpriteMask mask) => _masks.Add(mask);
    internal void UnregisterMask(SpriteMask mask) => _masks.Remove(mask);

    /// <summary>Draws the camera's masks into the mask target, then returns to the camera's target.</summary>
    private void PrepareMasks(Camera cam, int x, int y, int w, int h, int targetW, int targetH, float hw, float hh)
    {
        _maskReadyForCamera = false;
        _masksCoverView = false;
        if (_masks.Count == 0) return;
        bool anyMasked = false;
        // Only a camera that draws a masked sprite needs the mask picture (drawing it means a change of target).
        int drawn = cam.cullingMask;
        foreach (var r in _renderers)
        {
            if (r is SpriteRenderer { maskInteraction: not SpriteMaskInteraction.None } && ((drawn >> r.gameObject.layer) & 1) != 0 && r.isActiveAndEnabled)
            {
                anyMasked = true;
                break;
            }
        }
        if (!anyMasked) return;
        // A mask grown over the whole view leaves nothing to look up: no mask picture is drawn.
        if (MaskCoversView(cam, hw, hh))
        {
            _masksCoverView = true;
            return;
        }
        int layers = cam.cullingMask;
        SpriteMask? only = null;
        int seen = 0;
        _holeRadius = 0;
        foreach (var mask in _masks)
        {
            if (!mask.isActiveAndEnabled || ((layers >> mask.gameObject.layer) & 1) == 0) continue;
            seen++;
            only = mask;
            if (SolidDisc(mask, out var middle, out float radius) && radius > _holeRadius)
            {
                _holeMiddle = middle;
                _holeRadius = radius;
            }
        }
        // No mask for this camera: "inside" shows nothing and "outside" everything, as an empty mask picture would say.
        if (seen == 0 || _targets.Count == 0) return;
        // Masks are placed in the view as a camera at the world's origin sees them, whatever this
        // camera's pose: the reveal masks are grown to cover that view, and a camera that follows
        // the ball through a level (or shakes) would otherwise leave its new ground unrevealed,
        // black, wherever it has moved past a mask's disc.
        var toCamera = Matrix3x2.Identity;
        if (seen == 1 && LookUpInShape(only!, toCamera, _originX + x, _originY + y, w / (2f * hw), h / (2f * hh), hw, hh)) return;

        if (!Shader(ref _throughTarget, "")) return;
        if (!_maskTargetReady || _maskTarget.Texture.Width != targetW || _maskTarget.Texture.Height != targetH)
        {
            if (_maskTargetReady) Raylib.UnloadRenderTexture(_maskTarget);
            _maskTarget = Raylib.LoadRenderTexture(targetW, targetH);
            _maskTargetReady = _maskTarget.Id != 0;
            if (!_maskTargetReady) return;
        }

        var outer = _targets.Peek();
        int originX = _originX, originY = _originY;
        FlushBatch();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(_maskTarget);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(x, y, w, h);
        SetCameraProjection(hw, hh);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        _batch.view = toCamera;
        foreach (var mask in _masks)
        {
            if (!mask.isActiveAndEnabled || ((layers >> mask.gameObject.layer) & 1) == 0) continue;
            var shape = MaskShape(mask);
            if (!TryGetTexture(shape, out var tex, out bool bottomFirst)) continue;
            mask.Corners(shape, out var tl, out var tr, out var br, out var bl);
            _batch.Quad(tex, tl, tr, br, bl, 0, bottomFirst ? 1 : 0, 1, bottomFirst ? 0 : 1, white);
        }
        FlushBatch();
        _batch.view = Matrix3x2.Identity;

        // Back to the camera's own target, viewport and projection.
        Bind(outer);
        Rlgl.Viewport(originX + x, originY + y, w, h);
        SetCameraProjection(hw, hh);
        _maskTargetSize = new Vector2(targetW, targetH);
        _maskTargetOrigin = new Vector2(originX, originY);
        _lookUpShape = false;
        _maskReadyForCamera = true;
    }

    private Sprite MaskShape(SpriteMask mask) => mask.sprite ?? (_discSprite ??= new Sprite("mask disc", discImage));

    /// <summary>
    /// Readies masked drawing through the one mask's own picture: the map from framebuffer pixels
    /// (bottom-left origin, as the fragment shader sees them) to the picture's corners. The
    /// camera's world goes to those pixels by <paramref name="toCamera"/>, then
    /// <paramref name="perUnitX"/> and <paramref name="perUnitY"/> pixels a unit from the corner
    /// (<paramref name="left"/>, <paramref name="bottom"/>) of its viewport, half-extents
    /// <paramref name="hw"/> by <paramref name="hh"/>. False when the picture is not on the card.
    /// </summary>
    private bool LookUpInShape(SpriteMask mask, in Matrix3x2 toCamera, int left, int bottom, float perUnitX, float perUnitY, float hw, float hh)
    {
        var shape = MaskShape(mask);
        if (!TryGetTexture(shape, out var tex, out bool bottomFirst) || !Shader(ref _throughShape, "#define OWN_PICTURE\n")) return false;
        mask.Corners(shape, out var tl, out var tr, out _, out var bl);
        var toPixels = toCamera * new Matrix3x2(perUnitX, 0, 0, perUnitY, left + hw * perUnitX, bottom + hh * perUnitY);
        var corner = Vector2.Transform(tl, toPixels);
        var across = Vector2.Transform(tr, toPixels) - corner;
        var down = Vector2.Transform(bl, toPixels) - corner;
        float det = across.X * down.Y - across.Y * down.X;
        if (MathF.Abs(det) < 1e-6f)
        {
            // Shrunk to nothing: every pixel lies outside it.
            _pixelToShapeS = new Vector3(0, 0, -1);
            _pixelToShapeT = new Vector3(0, 0, -1);
        }
        else
        {
            // The pixel p = corner + s * across + t * down, solved for s and t.
            _pixelToShapeS = new Vector3(down.Y / det, -down.X / det, (corner.Y * down.X - corner.X * down.Y) / det);
            _pixelToShapeT = new Vector3(-across.Y / det, across.X / det, (corner.X * across.Y - corner.Y * across.X) / det);
        }
        _shapeRegion = new Vector4(tex.U(0), tex.V(bottomFirst ? 1 : 0), tex.U(1), tex.V(bottomFirst ? 0 : 1));
        _shapeTexture = tex.id;
        _lookUpShape = true;
        _maskReadyForCamera = true;
        return true;
    }

    /// <summary>Loads a masked-drawing shader the first time it is needed; false when it does not compile (masked sprites then draw unmasked).</summary>
    private bool Shader(ref MaskedShader shader, string defines)
    {
        if (shader.shader.Id == 0 && !_maskShaderFailed)
        {
            shader = MaskedShader.Load(defines);
            if (!shader.valid)
            {
                _maskShaderFailed = true;
                _runtime.log.Warn("the sprite mask shader did not compile; masked sprites draw unmasked");
            }
        }
        return shader.valid;
    }

    private bool _maskShaderFailed;

    /// <summary>Draws one quad through the mask; false when masks are not in play (the caller draws it plainly).</summary>
    internal bool DrawMasked(SpriteMaskInteraction mode, in TextureRegion tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        if (!_maskReadyForCamera)
        {
            // No mask at all: "inside" shows nothing, "outside" shows everything; a mask over
            // the whole view the other way round.
            return mode == (_masksCoverView ? SpriteMaskInteraction.VisibleOutsideMask : SpriteMaskInteraction.VisibleInsideMask);
        }
        var masked = _lookUpShape ? _throughShape : _throughTarget;
        var shader = masked.shader;
        Raylib.BeginShaderMode(shader);
        if (_lookUpShape)
        {
            // Only the id is read (the sampler is set in the shader's own program).
            Raylib.SetShaderValueTexture(shader, masked.maskTexture, new Texture2D { Id = _shapeTexture });
            Raylib.SetShaderValue(shader, masked.pixelToShapeS, _pixelToShapeS, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, masked.pixelToShapeT, _pixelToShapeT, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, masked.shapeRegion, _shapeRegion, ShaderUniformDataType.Vec4);
        }
        else
        {
            Raylib.SetShaderValueTexture(shader, masked.maskTexture, _maskTarget.Texture);
            Raylib.SetShaderValue(shader, masked.targetSize, _maskTargetSize, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, masked.targetOrigin, _maskTargetOrigin, ShaderUniformDataType.Vec2);
        }
        Raylib.SetShaderValue(shader, masked.maskMode, mode == SpriteMaskInteraction.VisibleInsideMask ? 1 : 2, ShaderUniformDataType.Int);
        // Where a mask is solid, a sprite outside the masks shows nothing: its pixels there are not shaded.
        if (mode != SpriteMaskInteraction.VisibleOutsideMask || _holeRadius <= 0
            || !_batch.QuadAroundHole(tex, tl, tr, br, bl, u0, v0, u1, v1, color, _holeMiddle, _holeRadius))
            _batch.Quad(tex, tl, tr, br, bl, u0, v0, u1, v1, color);
        Raylib.EndShaderMode();
        return true;
    }

    private void ReleaseMasks()
    {
        if (_maskTargetReady) Raylib.UnloadRenderTexture(_maskTarget);
        _maskTargetReady = false;
        _throughTarget.Unload();
        _throughShape.Unload();
        _throughTarget = _throughShape = default;
        _maskShaderFailed = false;
    }
}
