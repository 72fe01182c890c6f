using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Content;
using Riftball.Player;
using Riftball.Presentation;
using Riftball.Services;

namespace Riftball.Run;

/// <summary>
/// The endless run's sequencer: creates the ball, chains the dimensions drawn by difficulty tier,
/// mirrors them at random, and moves the ball from each exit portal to the next entry portal.
/// It also owns the run's single second chance.
/// </summary>
public sealed partial class DimensionManager : DimensionSequencer
{
    public bool spawnrandomInitialDimension = true;
    [NotEmpty] public ObjectTemplate[] noviceDimensions = [];
    [NotEmpty] public ObjectTemplate[] easyDimensions = [];
    [NotEmpty] public ObjectTemplate[] mediumDimensions = [];
    [NotEmpty] public ObjectTemplate[] hardDimensions = [];
    [NotEmpty] public ObjectTemplate[] toughDimensions = [];

    private const int MaxTemplateDraws = 10;

    public override void Start()
    {
        currentDimension = runtime.FindWithTag("Dimension");
        diamondCollector = runtime.FindWithTag("DiamondCollector");
        ColorManager.For(runtime)?.PrepareForRun();
        SpawnInitialPortal();
    }

    protected override GameObject? CreateFirstDimension() =>
        spawnrandomInitialDimension ? SpawnNewDimension() : runtime.FindWithTag("Dimension");

    protected override GameObject CreateNextDimension() => SpawnNewDimension();

    // --- drawing the next dimension -----------------------------------------------------------

    /// <summary>Draws a tier by the dimensions completed, a template of it, and the mirroring; returns the new dimension.</summary>
    public GameObject SpawnNewDimension()
    {
        int d = dimensionsCompleted;
        GameObject dimension;
        if (d <= 4) dimension = SpawnNoviceDimension();
        else
        {
            bool lowerTier = random.Range(0, 100) <= 24;
            if (d <= 11) dimension = lowerTier ? SpawnNoviceDimension() : SpawnEasyDimension();
            else if (d <= 17) dimension = lowerTier ? SpawnEasyDimension() : SpawnMediumDimension();
            else if (d <= 39) dimension = lowerTier ? SpawnMediumDimension() : SpawnHardDimension();
            else dimension = lowerTier ? SpawnHardDimension() : SpawnToughDimension();
        }

        MirrorAtRandom(dimension);
        return dimension;
    }

    public GameObject SpawnNoviceDimension() => SpawnFromTier(noviceDimensions, nameof(noviceDimensions));
    public GameObject SpawnEasyDimension() => SpawnFromTier(easyDimensions, nameof(easyDimensions));
    public GameObject SpawnMediumDimension() => SpawnFromTier(mediumDimensions, nameof(mediumDimensions));
    public GameObject SpawnHardDimension() => SpawnFromTier(hardDimensions, nameof(hardDimensions));
    public GameObject SpawnToughDimension() => SpawnFromTier(toughDimensions, nameof(toughDimensions));

    private GameObject SpawnFromTier(ObjectTemplate[] tier, string tierName)
    {
        if (tier.Length == 0)
            throw new InvalidOperationException($"DimensionManager: the tier list {tierName} is empty but was reached at {dimensionsCompleted} dimensions completed");
        int i = random.Range(0, tier.Length);
        for (int draws = 1; i == lastDimensionIndex && draws < MaxTemplateDraws; draws++)
            i = random.Range(0, tier.Length);
        lastDimensionIndex = i;
        var dimension = Instantiate(tier[i], Vector2.Zero);
        // The game-over events report the dimension by name, so it must name its template.
        dimension.name = tier[i].name;
        return dimension;
    }
}
