using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Player;
using Riftball.Presentation;

namespace Riftball.Run;

/// <summary>
/// Paints a portal's backdrop and scatters a few platform pieces around it, in the colours of the
/// palette it leads to (exit portal), came from (entry portal) or shows now (the menu's old portal).
/// </summary>
public sealed class PortalScript : Component, INextPortalMark
{
    public bool isNextPortal;
    bool INextPortalMark.isNextPortal => isNextPortal;
    public bool isOldMenuPortal;
    public SpriteRenderer? backgroundSprite;
    public ObjectTemplate? platformsPrefab;

    /// <summary>Each piece lands within this many units of the portal's centre on every axis.</summary>
    public const float PieceSpread = 2f;
    public static readonly Vector2 PieceScale = new(0.06f, 0.02f);

    public override void Start() => ConfigurePortal();

    public void ConfigurePortal()
    {
        var palettes = runtime.FindFirst<IPaletteSequence>();
        var slot = isOldMenuPortal ? PaletteSlot.Current : isNextPortal ? PaletteSlot.Next : PaletteSlot.Last;
        if (backgroundSprite != null && palettes != null) backgroundSprite.color = palettes.BackgroundColor(slot);

        int pieces = random.Range(3, 6);
        for (int i = 0; i < pieces; i++)
        {
            float x = random.Range(-PieceSpread, PieceSpread);
            float y = random.Range(-PieceSpread, PieceSpread);
            // Depth is drawn too, so the sequence of draws stays that of a 3D placement.
            _ = random.Range(-PieceSpread, PieceSpread);
            if (platformsPrefab == null) continue;
            var piece = Instantiate(platformsPrefab, transform);
            PlaceUnrotated(piece.transform, new Vector2(x, y));
            piece.transform.localScale = PieceScale;
            var sprite = piece.GetComponentInChildren<SpriteRenderer>();
            if (sprite != null && palettes != null) sprite.color = palettes.PlattformColor(slot);
        }
    }

    /// <summary>
    /// Puts a piece at a world offset from the portal, unturned, by setting its local pose straight.
    /// The entry portal is still closed (scaled to nothing) when its pieces are placed, and a world
    /// position cannot be carried into a zero-scaled frame: the offset is taken in the portal's
    /// frame as if it stood at unit scale (the size the run's portals open to), whatever scale it
    /// has now, so the pieces sit around the portal once it has opened and grow with it.
    /// </summary>
    private void PlaceUnrotated(Transform piece, Vector2 worldOffset)
    {
        var parent = transform.parent;
        var inParent = parent == null ? worldOffset : Vector2.TransformNormal(worldOffset, parent.worldToLocalMatrix);
        float turn = -transform.localRotation * (MathF.PI / 180f);
        piece.localPosition = Vector2.Transform(inParent, Matrix3x2.CreateRotation(turn));
        // A mirrored parent turns the sense of local rotations: undo the portal's turn in that sense.
        float mirror = parent?.MirrorSign ?? 1f;
        piece.localRotation = -transform.rotation * mirror;
    }
}
