using Riftball.Engine;
using Riftball.Presentation.Options;
using Riftball.Engine.Rendering;

namespace Riftball.Presentation;

/// <summary>
/// Owns the colour palettes and moves the game from one to the next as the run goes from
/// dimension to dimension. The palette just left, the one being played and the one coming next
/// are published on the manager, which any component of the game reaches through
/// <see cref="For"/> at any time; beside them it keeps
/// old/next choices of a portal gradient, an enemy picture and a background-object picture.
/// One per game: the first one activated survives scene loads, later copies remove themselves.
/// </summary>
public sealed class ColorManager : Component, IPaletteSequence
{
    /// <summary>The four colours a dimension is drawn in.</summary>
    public sealed class ColorPalette
    {
        /// <summary>Optional label, shown in logs and tools only.</summary>
        public string name = "";
        public Color backgroundColor = new(0f, 0f, 1f, 1f);
        public Color plattformColor = new(1f, 1f, 1f, 1f);
        public Color backgroundObjectColor = new(0.5f, 0.5f, 0.5f, 1f);
        public Color enemyColor = new(1f, 1f, 1f, 1f);

        public override string ToString() => name.Length > 0 ? name : $"palette {backgroundColor}";
    }

    /// <summary>Redraws allowed for the first current palette before a repeat is accepted.</summary>
    public const int FirstPaletteDraws = 10;
    /// <summary>Redraws allowed for every other choice before a repeat is accepted.</summary>
    public const int RedrawLimit = 15;

    /// <summary>Game modes that use the free-area enemy pictures.</summary>
    public static readonly string[] FreeAreaModes = { "Slalom", "Fly" };

    public ColorPalette? lastColorPalette;
    public ColorPalette? currentColorPalette;
    public ColorPalette? nextColorPalette;

    /// <summary>Negative: the first current palette is drawn at random; 0 or more forces that index.</summary>
    public int firstColorIndexForDebug = -1;
    public List<ColorPalette> availableColorPalettes = new();
    /// <summary>Drawn from instead of <see cref="availableColorPalettes"/> when the player asks for colour-vision-safe colours.</summary>
    public List<ColorPalette> colorVisionSafePalettes = new();
    public List<Gradient> availablePortalColorGradients = new();
    public List<Sprite> availableEnemySprites = new();
    public List<Sprite> availableEnemySpritesFreeArea = new();
    public List<Sprite> availableBackgroundSprites = new();

    public int lastPaletteIndex;
    public int currentPaletteIndex;
    public int nextPaletteIndex;
    public int oldPortalColorIndex;
    public int nextPortalColorIndex;
    public int oldEnemySpriteIndex;
    public int nextEnemySpriteIndex;
    public int oldBackgroundSpriteIndex;
    public int nextBackgroundSpriteIndex;

    private static readonly Gradient PlainGradient = new(Color.white, Color.white);

    /// <summary>The live manager of this runtime, or null: the one instance, kept in the runtime (several runtimes never share one).</summary>
    public static ColorManager? For(Runtime runtime) => runtime.TryGet<ColorManager>();

    public override void Awake()
    {
        if (For(runtime) is { } kept && kept != this)
        {
            Destroy(gameObject);
            return;
        }
        runtime.Register(this);
        runtime.DontDestroyOnLoad(gameObject);
        SelectFirstColorPalette();
    }

    public override void OnDestroy()
    {
        if (!runtime.Unregister(this)) return;
        // The palettes belong to this manager's lists; without it nobody should paint with them.
        lastColorPalette = currentColorPalette = nextColorPalette = null;
    }

    /// <summary>
    /// Starts tracing the enemy pictures' outlines on worker threads (enemies take their solid
    /// shape from them a moment after a tile appears), with the rest of <see cref="RunWarmUp"/>.
    /// A run calls it as it starts, not the game at start-up, where the work would only compete
    /// with the first frame.
    /// </summary>
    public void PrepareForRun()
    {
        RunWarmUp.Start(runtime);
        foreach (var sprite in availableEnemySprites) runtime.physics.outlines.Prepare(sprite);
        foreach (var sprite in availableEnemySpritesFreeArea) runtime.physics.outlines.Prepare(sprite);
    }

    /// <summary>The initial choice of every index; runs once, when the manager becomes the instance.</summary>
    public void SelectFirstColorPalette()
    {
        EnsurePalettes();
        int n = palettesInUse.Count;

        lastPaletteIndex = Draw(n);
        if (firstColorIndexForDebug >= 0 && firstColorIndexForDebug < n)
        {
            currentPaletteIndex = firstColorIndexForDebug;
        }
        else
        {
            if (firstColorIndexForDebug >= n)
                log.Warn($"ColorManager: firstColorIndexForDebug {firstColorIndexForDebug} is beyond the {n} palettes; drawing the first palette at random");
            currentPaletteIndex = Draw(n);
            for (int draws = 1; currentPaletteIndex == lastPaletteIndex && draws < FirstPaletteDraws; draws++)
                currentPaletteIndex = Draw(n);
        }
        nextPaletteIndex = DrawNextPalette(lastPaletteIndex, currentPaletteIndex);
        PublishPalettes();

        (oldPortalColorIndex, nextPortalColorIndex) = DrawPair(availablePortalColorGradients.Count);
        (oldEnemySpriteIndex, nextEnemySpriteIndex) = DrawPair(availableEnemySprites.Count);
        (oldBackgroundSpriteIndex, nextBackgroundSpriteIndex) = DrawPair(availableBackgroundSprites.Count);
    }

    /// <summary>Moves on by one palette and renews the old/next choices of gradient and pictures.</summary>
    public void SelectNextPalette()
    {
        // A copy that is about to remove itself may still be found for the rest of its frame.
        var live = For(runtime);
        if (live != null && live != this) { live.SelectNextPalette(); return; }
        EnsurePalettes();

        lastPaletteIndex = currentPaletteIndex;
        currentPaletteIndex = nextPaletteIndex;
        nextPaletteIndex = DrawNextPalette(lastPaletteIndex, currentPaletteIndex);
        PublishPalettes();

        // The new entry portal shows the gradient of the exit portal just used.
        oldPortalColorIndex = nextPortalColorIndex;
        nextPortalColorIndex = DrawDifferent(oldPortalColorIndex, availablePortalColorGradients.Count);

        // Pictures are not carried over: the next one is uniform over the list.
        (oldEnemySpriteIndex, nextEnemySpriteIndex) = DrawPair(availableEnemySprites.Count);
        (oldBackgroundSpriteIndex, nextBackgroundSpriteIndex) = DrawPair(availableBackgroundSprites.Count);
    }

    /// <summary>The gradient of the portal the player came through.</summary>
    public Gradient GetOldPortalGradient() => GradientAt(oldPortalColorIndex);

    /// <summary>The gradient of the exit portal.</summary>
    public Gradient GetNextPortalGradient() => GradientAt(nextPortalColorIndex);

    /// <summary>The enemy picture of the dimension just left, or null when the list is empty.</summary>
    public Sprite? GetOldEnemySprite() => At(EnemySpritesOfCurrentMode(), oldEnemySpriteIndex);

    /// <summary>The enemy picture of the new dimension, or null when the list is empty (keep the template's).</summary>
    public Sprite? GetNextEnemySprite() => At(EnemySpritesOfCurrentMode(), nextEnemySpriteIndex);

    public Sprite? GetOldBackGroundSprite() => At(availableBackgroundSprites, oldBackgroundSpriteIndex);

    /// <summary>The background-object picture of the new dimension, or null when the list is empty (keep the template's).</summary>
    public Sprite? GetNextBackgroundSprite() => At(availableBackgroundSprites, nextBackgroundSpriteIndex);

    /// <summary>The free-area pictures in the free-flight modes, the usual ones everywhere else.</summary>
    public List<Sprite> EnemySpritesOfCurrentMode()
    {
        var mode = runtime.FindFirst<IChallengeSelection>()?.selectedGameModeName;
        return mode != null && Array.IndexOf(FreeAreaModes, mode) >= 0 ? availableEnemySpritesFreeArea : availableEnemySprites;
    }

    // --- IPaletteSequence: what the portals and the sequencer need ----------------------------

    public ColorPalette? PaletteOf(PaletteSlot slot) => slot switch
    {
        PaletteSlot.Last => lastColorPalette,
        PaletteSlot.Current => currentColorPalette,
        _ => nextColorPalette,
    };

    public Color BackgroundColor(PaletteSlot slot) => (PaletteOf(slot) ?? DefaultPalette).backgroundColor;

    public Color PlattformColor(PaletteSlot slot) => (PaletteOf(slot) ?? DefaultPalette).plattformColor;

    private static readonly ColorPalette DefaultPalette = new();

    // --- draws ----------------------------------------------------------------------------------

    private int Draw(int count) => random.Range(0, Math.Max(count, 1));

    /// <summary>A palette index unlike the two before it, unless the redraw limit is reached.</summary>
    private int DrawNextPalette(int last, int current)
    {
        int n = palettesInUse.Count;
        int next = last;
        for (int draws = 0; (next == last || next == current) && draws < RedrawLimit; draws++)
            next = Draw(n);
        return next;
    }

    /// <summary>An index unlike <paramref name="other"/>, unless the redraw limit is reached.</summary>
    private int DrawDifferent(int other, int count)
    {
        int next = Draw(count);
        for (int draws = 1; next == other && draws < RedrawLimit; draws++)
            next = Draw(count);
        return next;
    }

    /// <summary>A fresh old choice and a next one unlike it, drawn in that order.</summary>
    private (int old, int next) DrawPair(int count)
    {
        int old = Draw(count);
        return (old, DrawDifferent(old, count));
    }

    private void PublishPalettes()
    {
        // The set may have changed since these were drawn (the option switched): stay inside it.
        var palettes = palettesInUse;
        lastPaletteIndex %= palettes.Count;
        currentPaletteIndex %= palettes.Count;
        nextPaletteIndex %= palettes.Count;
        lastColorPalette = palettes[lastPaletteIndex];
        currentColorPalette = palettes[currentPaletteIndex];
        nextColorPalette = palettes[nextPaletteIndex];
    }

    /// <summary>The palettes draws come from: the colour-vision-safe set when the player asked for it.</summary>
    public List<ColorPalette> palettesInUse =>
        colorVisionSafePalettes.Count > 0 && GameOptions.For(runtime).colorSafePalettes ? colorVisionSafePalettes : availableColorPalettes;

    /// <summary>Draws the palettes afresh from the set now in use (the colour-vision option changed).</summary>
    public void RedrawPalettes()
    {
        var live = For(runtime);
        if (live != null && live != this) { live.RedrawPalettes(); return; }
        EnsurePalettes();
        int n = palettesInUse.Count;
        lastPaletteIndex = Draw(n);
        currentPaletteIndex = DrawDifferent(lastPaletteIndex, n);
        nextPaletteIndex = DrawNextPalette(lastPaletteIndex, currentPaletteIndex);
        PublishPalettes();
    }

    private void EnsurePalettes()
    {
        if (availableColorPalettes.Count > 0) return;
        // Readers never check for a missing palette, so an empty list would stop every dimension.
        log.Error("ColorManager: no colour palettes configured; using the plain default palette");
        availableColorPalettes.Add(new ColorPalette { name = "default" });
    }

    private Gradient GradientAt(int index)
    {
        if (availablePortalColorGradients.Count == 0) return PlainGradient;
        return availablePortalColorGradients[Math.Clamp(index, 0, availablePortalColorGradients.Count - 1)];
    }

    private static Sprite? At(List<Sprite> list, int index) =>
        list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];
}
