using Raylib_cs;

namespace Riftball.Engine.Rendering;

public sealed partial class RenderSystem
{
    // One picture waits for the frame at a time: a newer request replaces it.
    private Camera? _captureCamera;
    private RenderTexture? _captureTarget;
    private bool _captureCopyWarm;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    /// <summary>
    /// Puts what <paramref name="camera"/> shows this frame into <paramref name="target"/>, stretched
    /// over all of it, without drawing the world again: once the camera has drawn its part of the
    /// view, that part is copied into the target on the graphics card, before later cameras and the
    /// overlays draw over it. Until the copy is made nothing that shows the target is drawn (it still
    /// holds an older picture), so the frame shows what the picture will.
    /// A camera that does not clear its own part of the view first (earlier cameras would show
    /// through), draws into a texture of its own, is cut by the view's edge, or does not draw this
    /// frame is drawn into the target on its own at the end of the frame instead, as
    /// <see cref="RenderCamera"/> does. Headless there is nothing to draw.
    /// </summary>
    public void CaptureCameraThisFrame(Camera camera, RenderTexture target)
    {
        if (!hasWindow || !target.onGpu || target.released) return;
        _captureCamera = camera;
        _captureTarget = target;
    }

    /// <summary>
    /// Readies <paramref name="target"/> for <see cref="CaptureCameraThisFrame"/> ahead of the frame
    /// that takes a picture: the first copy out of the window makes some drivers build their copy
    /// program (tens of milliseconds on a software renderer), so a one-pixel copy is made now, once.
    /// </summary>
    public void PrepareCapture(RenderTexture target)
    {
        if (_captureCopyWarm || !hasWindow || !target.onGpu || target.released) return;
        _captureCopyWarm = true;
        FlushBatch();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.target.Id);
        BlitFramebuffer(0, 0, 1, 1, 0, 0, 1, 1, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        if (_targets.Count > 0) Bind(_targets.Peek());
    }

    /// <summary>True when <paramref name="renderer"/> shows the picture that waits for this frame's copy.</summary>
    private bool ShowsPendingCapture(Renderer2D renderer) =>
        renderer is SpriteRenderer { sprite.gpuTexture: GpuTexture shown } && shown.texture.Id == _captureTarget!.target.Texture.Id;

    /// <summary>Called right after <paramref name="cam"/> drew into the bound game view of <paramref name="viewW"/> by <paramref name="viewH"/> pixels.</summary>
    private void CopyCaptureAfterCamera(Camera cam, int viewW, int viewH)
    {
        if (!ReferenceEquals(cam, _captureCamera)) return;
        var target = _captureTarget!;
        if (cam.clearFlags != CameraClearFlags.SolidColor || target.released) return;
        var r = cam.rect;
        int x = (int)(Math.Clamp(r.x, 0f, 1f) * viewW), y = (int)(Math.Clamp(r.y, 0f, 1f) * viewH);
        int w = Math.Min((int)(r.width * viewW), viewW - x), h = Math.Min((int)(r.height * viewH), viewH - y);
        if (w != target.width || h != target.height) return;

        FlushBatch();
        // The view's scissor would cut the copy.
        Rlgl.DisableScissorTest();
        var bound = _targets.Peek();
        int sx = _originX + x, sy = _originY + y;
        Rlgl.BindFramebuffer(ReadFramebuffer, bound.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.target.Id);
        // Both keep rows bottom-first, so the copy stands as a picture drawn into the target would.
        BlitFramebuffer(sx, sy, sx + w, sy + h, 0, 0, w, h, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        Bind(bound);
        ClearCaptureRequest();
    }

    /// <summary>At the end of a frame's drawing: a picture the frame could not copy is drawn on its own.</summary>
    private void DrawPendingCapture()
    {
        if (_captureCamera == null) return;
        var target = _captureTarget!;
        // Still asked for while it draws, so nothing showing the target draws into it.
        if (!target.released) DrawCameraInto(_captureCamera, target.target, target.width, target.height);
        ClearCaptureRequest();
    }

    private void ClearCaptureRequest()
    {
        _captureCamera = null;
        _captureTarget = null;
    }
}
