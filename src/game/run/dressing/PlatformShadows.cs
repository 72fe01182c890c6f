using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Run;

/// <summary>
/// The soft drop shadow under every platform and border: a dark, see-through copy of the
/// platform's picture, a little right and down, drawn behind everything on the "Background"
/// sorting layer. The copy is a child of its platform, so it follows it when the platform moves.
/// </summary>
public static class PlatformShadows
{
    /// <summary>World-space offset of a shadow; right and down on screen even in a mirrored dimension.</summary>
    public static readonly Vector2 Offset = new(0.7f, -0.7f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.4f);
    public const string SortingLayer = "Background";

    /// <summary>
    /// Gives every active platform, then every active border, one shadow. With
    /// <paramref name="onlyPicturedPlatforms"/> a platform without a picture of its own (a curve,
    /// an invisible ledge) casts none.
    /// </summary>
    public static void SpawnShadows(Runtime runtime, bool onlyPicturedPlatforms = false)
    {
        EnsureSortingLayer(runtime);
        // The lists are taken whole before any copy exists, and copies carry the shadow tag,
        // so a shadow never gets a shadow of its own.
        foreach (var platform in runtime.FindGameObjectsWithTag(DressingTags.Platform))
            if (!onlyPicturedPlatforms || platform.GetComponent<SpriteRenderer>() != null) CastShadow(platform);
        foreach (var border in runtime.FindGameObjectsWithTag(DressingTags.PlatformBorder)) CastShadow(border);
    }

    /// <summary>
    /// Makes the shadow of <paramref name="original"/>: its pictures (its children's too) in shadow
    /// colour, without collider or behaviour, so the shadow neither blocks the ball nor moves,
    /// recolours or kills on its own; it moves only as a child of its platform.
    /// </summary>
    public static GameObject CastShadow(GameObject original)
    {
        var runtime = original.runtime;
        using (runtime.BeginBuild())
        {
            var shadow = CopyPictures(original, original.transform);
            shadow.transform.position = original.transform.position + Offset;
            return shadow;
        }
    }

    /// <summary>
    /// Puts "Background" behind every other sorting layer when no one has set it up, so shadows
    /// are drawn under the platforms rather than over them.
    /// </summary>
    public static void EnsureSortingLayer(Runtime runtime)
    {
        var render = runtime.render;
        if (render.SortingLayerIndex(SortingLayer) >= 0) return;
        render.SetSortingLayers(new[] { SortingLayer }.Concat(render.sortingLayers).ToArray());
    }

    /// <summary>A copy of <paramref name="source"/> under <paramref name="parent"/>, at the same place relative to it.</summary>
    private static GameObject CopyPictures(GameObject source, Transform parent)
    {
        var copy = source.runtime.CreateObject(source.name + " (Shadow)", parent);
        // Every piece of a shadow is a shadow: an enemy or platform drawn on a platform must not
        // be found by the enemy or platform searches through its shadow.
        copy.tag = DressingTags.Shadow;
        copy.layer = source.layer;
        if (!source.activeSelf) copy.SetActive(false);
        if (parent != source.transform)
        {
            copy.transform.localPosition = source.transform.localPosition;
            copy.transform.localRotation = source.transform.localRotation;
            copy.transform.localScale = source.transform.localScale;
        }

        var picture = source.GetComponent<SpriteRenderer>();
        if (picture != null) CopyPicture(picture, copy.AddComponent<SpriteRenderer>());

        foreach (var child in source.transform.children.ToArray())
        {
            // Neither an earlier shadow of this platform nor the one being made (already its child) is copied.
            if (child.gameObject.CompareTag(DressingTags.Shadow)) continue;
            CopyPictures(child.gameObject, copy.transform);
        }
        return copy;
    }

    private static void CopyPicture(SpriteRenderer from, SpriteRenderer to)
    {
        to.sprite = from.sprite;
        to.flipX = from.flipX;
        to.flipY = from.flipY;
        to.drawMode = from.drawMode;
        to.size = from.size;
        to.border = from.border;
        to.maskInteraction = from.maskInteraction;
        to.sortingOrder = from.sortingOrder;
        to.sortingLayerName = SortingLayer;
        to.color = ShadowColor;
        to.enabled = from.enabled;
    }
}
