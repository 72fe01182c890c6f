/*
 * Checks which objects ApplyCurrentColors repaints and where their look comes from. Palettes
 * builds a ColorManager with several choices in each list, and the tests compare the painted
 * objects with whatever that manager reports as current, so the result does not hang on which
 * palette was picked. The sequencer is never handed the manager and has to find it, which is why
 * Dispose removes each one after its test. Shadows are checked as well, since the same call adds
 * them with or without a manager.
 */
using Riftball.Engine.Rendering;
using Riftball.Presentation;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.Dressing;

/// <summary>The dressing paints enemies, scenery and portals from the colour manager's palettes.</summary>
public sealed class ColorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list holds only the managers
    /// that test made.
    /// </summary>
    private readonly List<ColorManager> _managers = new();

    /// <summary>Each test ends its managers, as a scene that closes would.</summary>
    public void Dispose()
    {
        foreach (var manager in _managers)
        {
            manager.runtime.Destroy(manager.gameObject);
            // Destroy takes full effect when a frame runs, so one frame has to pass before the
            // manager is really gone.
            manager.runtime.RunFrames(1);
        }
    }
    private static Sprite Art(string name) => new(name, 4, 4, 4f);

    private ColorManager Palettes(DressingWorld world)
    {
        using (world.runtime.BeginBuild())
        {
            var manager = world.runtime.CreateObject("ColorManager").AddComponent<ColorManager>();
            _managers.Add(manager);
            // The two palettes differ in both colours, so paint taken from the one that is not
            // current would fail the comparison.
            manager.availableColorPalettes.Add(new ColorManager.ColorPalette { name = "one", enemyColor = new Color(1f, 0.2f, 0.1f, 1f), backgroundObjectColor = new Color(1f, 1f, 1f, 0.2f) });
            manager.availableColorPalettes.Add(new ColorManager.ColorPalette { name = "two", enemyColor = new Color(0.1f, 0.1f, 0.4f, 1f), backgroundObjectColor = new Color(0f, 1f, 1f, 0.1f) });
            manager.availablePortalColorGradients.Add(new Gradient(Color.white, Color.red));
            manager.availablePortalColorGradients.Add(new Gradient(Color.white, Color.blue));
            // Several pictures make sharing a real result: enemies that each drew their own could
            // end up with different ones.
            manager.availableEnemySprites.AddRange([Art("saw"), Art("shard"), Art("urchin")]);
            manager.availableBackgroundSprites.AddRange([Art("ring"), Art("square")]);
            return manager;
        }
    }

    private static PortalParticleScript Swirl(DressingWorld world, bool isNextPortal)
    {
        using (world.runtime.BeginBuild())
        {
            var go = world.runtime.CreateObject(isNextPortal ? "ExitSwirl" : "EntrySwirl", world.dimension.transform);
            // The test never assigns myParticles but later reads the gradient through it, so the
            // script needs a particle system on its own object.
            go.AddComponent<ParticleSystem>();
            var swirl = go.AddComponent<PortalParticleScript>();
            swirl.isNextPortal = isNextPortal;
            return swirl;
        }
    }

    [Fact]
    public void All_enemies_share_one_picture_and_the_palette_s_colour_background_objects_theirs_portals_their_gradients()
    {
        var world = new DressingWorld(seed: 17);
        var colors = Palettes(world);
        var enemies = world.Enemies(3);
        var hidden = world.Enemy(new Vector2(0f, -5f));
        // Switched off before painting: the search by tag returns active objects only, so this
        // enemy must keep the picture it was built with.
        hidden.SetActive(false);
        var scenery = new[] { world.BackgroundObject(new Vector2(-3f, 6f)), world.BackgroundObject(new Vector2(5f, 10f)) };
        var entry = Swirl(world, isNextPortal: false);
        var exit = Swirl(world, isNextPortal: true);
        var platform = world.Platform(new Vector2(2f, -4f));

        world.sequencer.ApplyCurrentColors();

        var palette = colors.currentColorPalette!;
        foreach (var enemy in enemies)
        {
            var picture = enemy.GetComponent<SpriteRenderer>()!;
            // The getter is called again for each enemy, so this relies on it returning the same
            // chosen picture on repeated calls instead of moving on. Assert.Same compares
            // references, not names or sizes.
            Assert.Same(colors.GetNextEnemySprite(), picture.sprite);
            Assert.Equal(palette.enemyColor, picture.color);
        }
        Assert.Same(DressingWorld.Picture, hidden.GetComponent<SpriteRenderer>()!.sprite);
        foreach (var item in scenery)
        {
            var picture = item.GetComponent<SpriteRenderer>()!;
            Assert.Same(colors.GetNextBackgroundSprite(), picture.sprite);
            Assert.Equal(palette.backgroundObjectColor, picture.color);
        }
        // The entry swirl takes the old gradient and the exit swirl the next one, so isNextPortal
        // decides which of the two getters applies.
        Assert.Same(colors.GetOldPortalGradient(), entry.myParticles!.startColorGradient);
        Assert.Same(colors.GetNextPortalGradient(), exit.myParticles!.startColorGradient);
        // The colours end with the shadows.
        Assert.Single(platform.transform.children, c => c.gameObject.CompareTag(DressingTags.Shadow));
    }

    [Fact]
    public void Without_a_colour_manager_the_template_s_look_stays_and_platforms_still_get_their_shadow()
    {
        var world = new DressingWorld();
        var enemy = world.Enemy(Vector2.Zero);
        var platform = world.Platform(new Vector2(2f, -4f));

        world.sequencer.ApplyCurrentColors();

        var picture = enemy.GetComponent<SpriteRenderer>()!;
        // No manager exists here, so the sprite stays the one Piece assigned and the tint stays at
        // plain white.
        Assert.Same(DressingWorld.Picture, picture.sprite);
        Assert.Equal(Color.white, picture.color);
        Assert.Single(platform.transform.children, c => c.gameObject.CompareTag(DressingTags.Shadow));
    }
}
