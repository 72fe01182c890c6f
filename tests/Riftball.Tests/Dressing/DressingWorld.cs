/*
 * Supplies the small scene that the dressing tests work on. The constructor builds a runtime, a
 * disabled sequencer with named templates, and an empty dimension set as current. A test then adds
 * pieces through the helpers, calls one sequencer operation directly, and reads the outcome back
 * through Placed or ActiveEnemies. Tags are what link the pieces to the sequencer, so a helper
 * that set the wrong tag would leave its object out of the dressing.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Run;

namespace Riftball.Tests.Dressing;

/// <summary>
/// A headless runtime with a sequencer that never starts its own sequences, and helpers to build
/// a small dimension tile by hand: platforms, borders, enemies, bonus markers, background objects.
/// The sequencer's templates make plain objects named after them, so a test sees what was placed.
/// </summary>
internal sealed class DressingWorld
{
    public const string SpeedBonus = "SpeedBonus", ScaleBonus = "ScaleBonus", DifficultyBonus = "DifficultyBonus";
    public const string Burst = "EnemyBurst", Diamond = "Diamond";

    /// <summary>
    /// One shared instance, so tests can tell by reference whether a renderer still has its first
    /// picture or has been repainted.
    /// </summary>
    public static readonly Sprite Picture = new("slab", 8, 4, 4f);

    public readonly Runtime runtime;
    public readonly DimensionManager sequencer;
    public readonly GameObject dimension;

    public DressingWorld(int seed = 5, bool mirrored = false)
    {
        runtime = Runtime.CreateForTests(seed);
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject("DimensionManager");
            sequencer = go.AddComponent<DimensionManager>();
            // Only the operations under test run; the run's own timed sequences stay off.
            sequencer.enabled = false;
            sequencer.speedBonusPrefab = Named(SpeedBonus);
            sequencer.scaleBonusPrefab = Named(ScaleBonus);
            sequencer.difficultyBonusPrefab = Named(DifficultyBonus);
            sequencer.enemyDeathParticlesPrefab = Named(Burst);
            sequencer.diamondPrefab = Named(Diamond);
            // The box for random diamonds, centred on the origin; DiamondTests repeats these
            // limits in its range checks.
            sequencer.minDiamondPos = new Vector2(-7.5f, -13f);
            sequencer.maxDiamondPos = new Vector2(7.5f, 13f);

            dimension = runtime.CreateObject("Dimension");
            dimension.tag = "Dimension";
            // A negative x scale flips the children: a piece placed at local x = 3 stands at world
            // x = -3.
            if (mirrored) dimension.transform.localScale = new Vector2(-1f, 1f);
            sequencer.currentDimension = dimension;
        }
    }

    /// <summary>
    /// The created object carries the template's name, which is the key Placed searches by.
    /// </summary>
    public static ObjectTemplate Named(string name) => new CodeTemplate(name, (r, parent) => r.CreateObject(name, parent));

    /// <summary>
    /// The position is local to the parent, which is the dimension unless another is given, so
    /// world positions differ in a mirrored world or under a moved parent.
    /// </summary>
    public GameObject Piece(string name, string tag, Vector2 localPosition, bool collider = false, Transform? parent = null)
    {
        using (runtime.BeginBuild())
        {
            var go = runtime.CreateObject(name, parent ?? dimension.transform);
            go.tag = tag;
            go.transform.localPosition = localPosition;
            go.AddComponent<SpriteRenderer>().sprite = Picture;
            if (collider) go.AddComponent<BoxCollider2D>().size = new Vector2(2f, 1f);
            return go;
        }
    }

    public GameObject Platform(Vector2 at, Transform? parent = null) => Piece("Platform", DressingTags.Platform, at, collider: true, parent);
    public GameObject Border(Vector2 at) => Piece("Border", DressingTags.PlatformBorder, at, collider: true);
    public GameObject Enemy(Vector2 at) => Piece("Enemy", DressingTags.Enemy, at);
    public GameObject BackgroundObject(Vector2 at) => Piece("Background", DressingTags.BackgroundObject, at);

    public GameObject BonusPoint(Vector2 at)
    {
        var go = runtime.CreateObject("BonusSpawnPoint", dimension.transform);
        go.tag = DressingTags.BonusSpawnPoint;
        go.transform.localPosition = at;
        return go;
    }

    public List<GameObject> Enemies(int count)
    {
        var list = new List<GameObject>();
        // Spaces the enemies one unit apart, for example at x = -1.5, -0.5 and 0.5 for three, so
        // that a burst can be matched to its enemy by position.
        for (int i = 0; i < count; i++) list.Add(Enemy(new Vector2(i - count / 2f, 3f)));
        return list;
    }

    /// <summary>Live objects of the scene with this name (placed bonuses, diamonds, bursts).</summary>
    public List<GameObject> Placed(string name)
    {
        var all = new List<GameObject>();
        // Goes through the whole tree depth first and does not look at the active state. Something
        // destroyed is still found until its destroyed flag is set, so run a frame first where
        // that matters.
        void Walk(Transform t) { if (!t.gameObject.destroyed && t.gameObject.name == name) all.Add(t.gameObject); foreach (var c in t.children) Walk(c); }
        foreach (var root in runtime.activeScene.rootObjects) Walk(root.transform);
        return all;
    }

    /// <summary>
    /// Counts by tag search, which leaves out inactive enemies; those being destroyed drop out at
    /// once, before the next frame.
    /// </summary>
    public int ActiveEnemies => runtime.FindGameObjectsWithTag(DressingTags.Enemy).Count;
}
