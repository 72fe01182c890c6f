using System.Numerics;
using Riftball.LevelObjects;
using Riftball.Progression;

namespace Riftball.Run;

/// <summary>The endless run's own part of the dressing: where its diamond goes.</summary>
public sealed partial class DimensionManager : IDecreaseDifficulty
{
    bool IDecreaseDifficulty.isEndlessRun => true;

    /// <summary>
    /// Places exactly one diamond: on the first platform, or at a random point of the diamond box,
    /// never within 5 units of the origin where the ball comes in. A box that lies wholly that
    /// close is a mistake in the scene; after a bounded number of draws its corner farthest from
    /// the origin is taken, rather than drawing for ever.
    /// </summary>
    public override void SpawnCollectibleDiamonds()
    {
        Vector2? firstPlatform = runtime.FindWithTag(DressingTags.Platform)?.transform.position;
        var p = DiamondPlacement.Choose(random, firstPlatform, minDiamondPos, maxDiamondPos, out bool usedCorner);
        if (usedCorner)
            log.Warn($"DimensionManager: the diamond box {minDiamondPos}..{maxDiamondPos} lies within {DiamondPlacement.MinDistanceFromOrigin} units of the origin; diamond put at {p}");
        if (diamondPrefab == null)
        {
            log.Warn($"DimensionManager: no diamond template; \"{GetCurrentDimensionName()}\" gets no diamond");
            return;
        }
        PlaceInDimension(diamondPrefab, p);
    }
}
