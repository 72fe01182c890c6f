using Raylib_cs;

namespace Riftball.Engine.Rendering;

/// <summary>
/// A picture that lives on the graphics card (a copy of a render target or a grabbed screen).
/// Release it when it is no longer shown: textures are not garbage collected.
/// </summary>
public sealed class GpuTexture
{
    internal Texture2D texture;
    /// <summary>Render targets hold their rows bottom-first; drawing flips them upright.</summary>
    internal readonly bool rowsBottomFirst;
    private RenderTexture2D _owningTarget;
    private bool _ownsTarget;
    /// <summary>Shows a texture someone else owns (a render target): releasing this frees nothing.</summary>
    private readonly bool _borrowed;

    public int width { get; }
    public int height { get; }
    public bool released { get; private set; }

    internal GpuTexture(Texture2D texture, bool rowsBottomFirst, bool borrowed = false)
    {
        _borrowed = borrowed;
        this.texture = texture;
        this.rowsBottomFirst = rowsBottomFirst;
        width = texture.Width;
        height = texture.Height;
    }

    internal GpuTexture(RenderTexture2D target) : this(target.Texture, rowsBottomFirst: true)
    {
        _owningTarget = target;
        _ownsTarget = true;
    }

    internal bool isValid => !released && texture.Id != 0;

    /// <summary>Frees the graphics memory; the sprite using it then draws nothing.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        if (_borrowed || !Raylib.IsWindowReady()) return;
        if (_ownsTarget) Raylib.UnloadRenderTexture(_owningTarget);
        else if (texture.Id != 0) Raylib.UnloadTexture(texture);
    }
}
