using System.Numerics;

namespace Riftball.Engine.Rendering;

/// <summary>How a sprite renderer relates to the sprite masks its camera sees.</summary>
public enum SpriteMaskInteraction
{
    None,
    /// <summary>Drawn only where some mask covers it.</summary>
    VisibleInsideMask,
    /// <summary>Drawn only where no mask covers it (a picture with a hole that grows).</summary>
    VisibleOutsideMask,
}

/// <summary>
/// Shapes the visibility of sprite renderers whose <see cref="SpriteRenderer.maskInteraction"/>
/// is set: the mask's sprite, placed and scaled by its object, marks where they show (inside)
/// or not (outside). The mask itself is not drawn. A mask acts for the cameras whose culling
/// mask includes its object's layer.
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>The shape; a disc when unset.</summary>
    public Sprite? sprite;

    public override void OnEnable() => runtime.render.RegisterMask(this);
    public override void OnDisable() => runtime.render.UnregisterMask(this);

    /// <summary>World corners of the shape: top-left, top-right, bottom-right, bottom-left.</summary>
    internal void Corners(Sprite shape, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl)
    {
        var size = shape.size;
        var min = -shape.pivot * size;
        var max = (Vector2.One - shape.pivot) * size;
        var m = transform.localToWorldMatrix;
        tl = Vector2.Transform(new Vector2(min.X, max.Y), m);
        tr = Vector2.Transform(max, m);
        br = Vector2.Transform(new Vector2(max.X, min.Y), m);
        bl = Vector2.Transform(min, m);
    }
}
