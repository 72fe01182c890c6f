/*
 * Writes an outline flag and colour into the sprite renderer's property block on enabling and
 * every frame, then clears the flag on disabling.
 */
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>Switches the outline of its sprite on while it is active (the renderer's own properties only).</summary>
public sealed class SpriteOutline : Component
{
    public Color color = Color.white;
    public SpriteRenderer? spriteRenderer;

    private readonly MaterialPropertyBlock _block = new();

    public override void OnEnable()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        UpdateOutline(true);
    }

    /// <summary>
    /// Repeated each frame, so a colour changed while enabled reaches the renderer.
    /// </summary>
    public override void Update() => UpdateOutline(true);

    public override void OnDisable() => UpdateOutline(false);

    public void UpdateOutline(bool outline)
    {
        if (spriteRenderer == null) return;
        // Read first, so other properties in the renderer's block survive setting it back.
        spriteRenderer.GetPropertyBlock(_block);
        _block.SetFloat(MaterialPropertyBlock.Outline, outline ? 1f : 0f);
        _block.SetColor(MaterialPropertyBlock.OutlineColor, color);
        spriteRenderer.SetPropertyBlock(_block);
    }
}
