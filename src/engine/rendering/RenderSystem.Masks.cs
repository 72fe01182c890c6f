using System.Numerics;
using Raylib_cs;

namespace Riftball.Engine.Rendering;

public sealed partial class RenderSystem
{
    // Masked sprites look up the camera's mask picture at their own pixel: the mask target has the
    // size of the camera's target and is drawn with the same viewport, so pixel coordinates agree
    // once the target's corner in its framebuffer (the game view's place in the window) is taken off.
    private const string MaskedFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D maskTexture;
uniform vec4 colDiffuse;
uniform vec2 targetSize;
uniform vec2 targetOrigin;
uniform int maskMode;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    float m = smoothstep(0.3, 0.7, texture(maskTexture, (gl_FragCoord.xy - targetOrigin) / targetSize).a);
    c.a *= maskMode == 1 ? m : 1.0 - m;
    finalColor = c;
}";

    private readonly List<SpriteMask> _masks = new();
    private Shader _maskedShader;
    private bool _maskedShaderTried;
    private int _maskTextureLoc, _targetSizeLoc, _targetOriginLoc, _maskModeLoc;
    private RenderTexture2D _maskTarget;
    private bool _maskTargetReady;
    private bool _maskReadyForCamera;
    private Vector2 _maskTargetSize, _maskTargetOrigin;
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
        if (!_maskedShaderTried)
        {
            _maskedShaderTried = true;
            _maskedShader = Raylib.LoadShaderFromMemory(null, MaskedFragment);
            if (Raylib.IsShaderValid(_maskedShader))
            {
                _maskTextureLoc = Raylib.GetShaderLocation(_maskedShader, "maskTexture");
                _targetSizeLoc = Raylib.GetShaderLocation(_maskedShader, "targetSize");
                _targetOriginLoc = Raylib.GetShaderLocation(_maskedShader, "targetOrigin");
                _maskModeLoc = Raylib.GetShaderLocation(_maskedShader, "maskMode");
            }
            else _runtime.log.Warn("the sprite mask shader did not compile; masked sprites draw unmasked");
        }
        if (!Raylib.IsShaderValid(_maskedShader) || _targets.Count == 0) return;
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
        int layers = cam.cullingMask;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        _holeRadius = 0;
        foreach (var mask in _masks)
        {
            if (!mask.isActiveAndEnabled || ((layers >> mask.gameObject.layer) & 1) == 0) continue;
            if (SolidDisc(mask, out var middle, out float radius) && radius > _holeRadius)
            {
                _holeMiddle = middle;
                _holeRadius = radius;
            }
            var shape = mask.sprite ?? (_discSprite ??= new Sprite("mask disc", discImage));
            if (!TryGetTexture(shape, out var tex, out bool bottomFirst)) continue;
            mask.Corners(shape, out var tl, out var tr, out var br, out var bl);
            _batch.Quad(tex, tl, tr, br, bl, 0, bottomFirst ? 1 : 0, 1, bottomFirst ? 0 : 1, white);
        }
        FlushBatch();

        // Back to the camera's own target, viewport and projection.
        Bind(outer);
        Rlgl.Viewport(originX + x, originY + y, w, h);
        SetCameraProjection(hw, hh);
        _maskTargetSize = new Vector2(targetW, targetH);
        _maskTargetOrigin = new Vector2(originX, originY);
        _maskReadyForCamera = true;
    }

    /// <summary>Draws one quad through the mask; false when masks are not in play (the caller draws it plainly).</summary>
    internal bool DrawMasked(SpriteMaskInteraction mode, in TextureRegion tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        if (!_maskReadyForCamera)
        {
            // No mask at all: "inside" shows nothing, "outside" shows everything; a mask over
            // the whole view the other way round.
            return mode == (_masksCoverView ? SpriteMaskInteraction.VisibleOutsideMask : SpriteMaskInteraction.VisibleInsideMask);
        }
        Raylib.BeginShaderMode(_maskedShader);
        Raylib.SetShaderValueTexture(_maskedShader, _maskTextureLoc, _maskTarget.Texture);
        Raylib.SetShaderValue(_maskedShader, _targetSizeLoc, _maskTargetSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_maskedShader, _targetOriginLoc, _maskTargetOrigin, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_maskedShader, _maskModeLoc, mode == SpriteMaskInteraction.VisibleInsideMask ? 1 : 2, ShaderUniformDataType.Int);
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
        if (_maskedShaderTried && Raylib.IsShaderValid(_maskedShader)) Raylib.UnloadShader(_maskedShader);
        _maskedShaderTried = false;
    }
}
