/*
 * Checks the locked door and its key: the shared colour, the shut door as solid ground, and the
 * opening when the ball takes the key. Door builds the tree with the handler on the root and the
 * slabs and key below it, then runs one step so that the tests start from a woken door. A slab's
 * animator and colour sit on the slab itself, while its collider and layer are on its first child,
 * which is why the tests keep reaching for GetChild(0). Opening moves that child to a layer that
 * the ball does not collide with and its ground rays do not see.
 */
using Riftball.Engine.Animation;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Player;

namespace Riftball.Tests.LevelObjects;

public class LockedDoorTests
{
    /// <summary>A door of <paramref name="slabs"/> slabs of length 4 stacked at y 10, 11.5, ..., and its key at the origin, as a tile holds them.</summary>
    private static (LevelWorld world, LockedDoorHandler door, LockedDoorKey key) Door(int seed = 11, int slabs = 2, List<Color>? colors = null)
    {
        var world = new LevelWorld(seed);
        var rt = world.runtime;
        LockedDoorHandler door;
        GameObject keyObject;
        // Nothing wakes until this scope closes, so the colour list, the slabs and the key are all
        // in place when the door draws its colour.
        using (rt.BeginBuild())
        {
            var root = rt.CreateObject("Door");
            door = root.AddComponent<LockedDoorHandler>();
            if (colors != null) door.availableColors = colors;
            var platforms = rt.CreateObject("Platforms", root.transform);
            door.platformDoorParent = platforms;
            for (int i = 0; i < slabs; i++)
            {
                var slab = rt.Instantiate(rt.assets.Get<ObjectTemplate>(DeviceTemplates.DoorTemplate(4)), new Vector2(0f, 10f + 1.5f * i), 0f);
                slab.transform.SetParent(platforms.transform);
            }
            keyObject = rt.Instantiate(rt.assets.Get<ObjectTemplate>(DeviceTemplates.DoorKey), Vector2.Zero, 0f);
            keyObject.transform.SetParent(root.transform);
            // Only the door is told about the key; the key's own doorHandler is left for it to
            // find.
            door.key = keyObject;
        }
        world.Steps(1);
        return (world, door, keyObject.GetComponent<LockedDoorKey>()!);
    }

    private static Color SlabColor(GameObject slab) => slab.GetComponent<SpriteRenderer>()!.color;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Door_slabs_and_key_always_share_the_colour_drawn_from_the_list(int seed)
    {
        var (_, door, key) = Door(seed, slabs: 3);
        Assert.Contains(door.chosenColor, door.availableColors);
        Assert.Equal(3, door.platformsToDisable.Count);
        Assert.All(door.platformsToDisable, slab => Assert.Equal(door.chosenColor, SlabColor(slab)));
        Assert.Equal(door.chosenColor, key.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void A_one_colour_list_always_gives_that_colour_and_every_colour_of_a_longer_list_comes_up()
    {
        var teal = Color.FromHex("#11AA99");
        for (int seed = 1; seed <= 6; seed++)
        {
            var (_, door, key) = Door(seed, colors: new List<Color> { teal });
            Assert.Equal(teal, door.chosenColor);
            Assert.Equal(teal, key.GetComponent<SpriteRenderer>()!.color);
        }
        var seen = new HashSet<Color>();
        // Forty seeds give each colour of the default list many chances to be drawn.
        for (int seed = 1; seed <= 40; seed++) seen.Add(Door(seed).door.chosenColor);
        // A fresh handler supplies the default list. Comparing sets checks both ways: no colour is
        // missing and no foreign one appears.
        Assert.Equal(new LockedDoorHandler().availableColors.ToHashSet(), seen);
    }

    [Fact]
    public void The_door_is_the_parent_s_direct_children_in_order_and_starts_shut_and_solid()
    {
        var (world, door, _) = Door(slabs: 3);
        var parent = door.platformDoorParent!.transform;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => parent.GetChild(i).gameObject), door.platformsToDisable);
        foreach (var slab in door.platformsToDisable)
        {
            // The flag runs against its name: it is true while the door is shut and false once it
            // has been opened.
            Assert.True(slab.GetComponent<Animator>()!.GetBool(LockedDoorHandler.IsOpenFlag));
            Assert.NotEqual(LockedDoorHandler.OpenedDoorLayer, slab.transform.GetChild(0).gameObject.layer);
        }
        // The ball's rays see the shut door as ground.
        var hit = world.runtime.physics.Raycast(new Vector2(0f, 7f), new Vector2(0f, 1f), 5f, BallSetup.PlattformLayerMask);
        // The ray goes up from 7 to 12 and must report the lowest slab, at 10, through the child
        // that carries its collider.
        Assert.Same(door.platformsToDisable[0].transform.GetChild(0).gameObject, hit.collider?.gameObject);
    }

    [Fact]
    public void Taking_the_key_opens_every_slab_hides_the_key_and_the_ball_flies_through_the_open_door()
    {
        var (world, door, key) = Door(slabs: 2);
        // The ball is put right on the key at the origin, so the touch happens without any
        // movement.
        var ball = world.Ball(Vector2.Zero);
        world.Steps(1);

        Assert.True(key.taken);
        Assert.True(door.isOpened);
        Assert.False(key.GetComponent<Collider2D>()!.enabled);
        Assert.All(key.gameObject.GetComponentsInChildren<SpriteRenderer>(true), s => Assert.False(s.enabled));
        // The key is hidden, not destroyed, so its state can still be read after it is taken.
        Assert.False(key.gameObject.destroyed);
        foreach (var slab in door.platformsToDisable)
        {
            Assert.False(slab.GetComponent<Animator>()!.GetBool(LockedDoorHandler.IsOpenFlag));
            Assert.Equal(LockedDoorHandler.OpenedDoorLayer, slab.transform.GetChild(0).gameObject.layer);
        }
        // This ray reaches 17, past both slabs at 10 and 11.5, and must find nothing.
        Assert.Null(world.runtime.physics.Raycast(new Vector2(0f, 7f), new Vector2(0f, 1f), 10f, BallSetup.PlattformLayerMask).collider);

        // Up through both slabs of the open door.
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.velocity = new Vector2(0f, 15f);
        // 1.2 s at 15 units per second would carry the ball 18 units, so passing 14 leaves room to
        // spare. The same time lets the slabs finish fading for the check below.
        world.runtime.RunFrames(60, 0.02f);
        Assert.True(ball.transform.position.Y > 14f, $"the ball stopped at {ball.transform.position}");

        // The opened slab fades to a faint ghost.
        Assert.All(door.platformsToDisable, slab => Assert.Equal(DeviceTemplates.OpenedDoorAlpha, SlabColor(slab).a, 3));
    }

    [Fact]
    public void A_shut_door_stops_the_ball()
    {
        var (world, door, key) = Door(slabs: 1);
        // Out of the way of the ball knocked back down.
        key.transform.position = new Vector2(30f, 0f);
        var ball = world.Ball(new Vector2(0f, 5f));
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0f, 15f);
        // Unhindered, the ball would rise from 5 to 23; staying under 10, the height of the slab,
        // means the door held.
        world.runtime.RunFrames(60, 0.02f);
        Assert.False(door.isOpened);
        Assert.True(ball.transform.position.Y < 10f, $"the ball went through the shut door to {ball.transform.position}");
    }

    [Fact]
    public void A_second_touch_cannot_happen_and_would_change_nothing()
    {
        var (world, door, key) = Door(slabs: 1);
        var ball = world.Ball(Vector2.Zero);
        world.Steps(1);
        Assert.True(key.taken);
        Assert.False(key.GetComponent<Collider2D>()!.enabled);

        // Even a stray call (the collider is off, so the world sends none) does not act again.
        door.platformsToDisable[0].transform.GetChild(0).gameObject.layer = 0;
        key.OnTriggerEnter2D(ball.GetComponent<CircleCollider2D>()!);
        Assert.Equal(0, door.platformsToDisable[0].transform.GetChild(0).gameObject.layer);
    }

    [Fact]
    public void The_key_finds_its_door_above_it_and_ignores_all_but_the_ball()
    {
        var (world, door, key) = Door();
        Assert.Same(door, key.doorHandler);

        GameObject crate;
        using (world.runtime.BeginBuild())
        {
            crate = world.runtime.CreateObject("Crate");
            crate.AddComponent<CircleCollider2D>();
        }
        // The handler is called directly, so the key itself has to turn the crate away rather than
        // the physics layers.
        key.OnTriggerEnter2D(crate.GetComponent<Collider2D>()!);
        Assert.False(key.taken);
        Assert.False(door.isOpened);
    }

    [Fact]
    public void Slabs_gone_before_the_key_is_taken_are_skipped()
    {
        var (world, door, key) = Door(slabs: 3);
        var gone = door.platformsToDisable[1];
        world.runtime.Destroy(gone);
        world.Steps(1);

        // The door is opened without the key, to test the handler alone. The destroyed slab keeps
        // its place in the list, so indices 0 and 2 still mean the slabs on either side of it.
        door.DisablePlatforms();

        Assert.Equal(LockedDoorHandler.OpenedDoorLayer, door.platformsToDisable[0].transform.GetChild(0).gameObject.layer);
        Assert.Equal(LockedDoorHandler.OpenedDoorLayer, door.platformsToDisable[2].transform.GetChild(0).gameObject.layer);
    }

    [Fact]
    public void The_ball_never_collides_with_the_opened_door_layer()
    {
        var world = new LevelWorld();
        var settings = world.runtime.physics.settings;
        // Two separate settings are needed: the collision matrix lets the body through, and the
        // ray mask stops the ball from taking an opened slab for ground.
        Assert.True(settings.GetIgnoreLayerCollision(BallSetup.BallLayer, LockedDoorHandler.OpenedDoorLayer));
        Assert.Equal(0, BallSetup.PlattformLayerMask & (1 << LockedDoorHandler.OpenedDoorLayer));
    }
}
