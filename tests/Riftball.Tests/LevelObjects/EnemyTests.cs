/*
 * Covers the enemy's life from spawn to deadly touch: a random wait of 0.2 to 0.3 s, then a
 * polygon collider traced from the sprite shown at that moment, then the end of the run when the
 * ball hits it. Tests steer around that wait by counting frames, so frame length and count matter
 * together; LevelWorld.Ball also runs one frame of 0.02 s itself. The end of a run is read from
 * the captured log. The last two tests skip the script and check the outlines of the pictures
 * themselves.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Run;
using Riftball.Tests.Run;

namespace Riftball.Tests.LevelObjects;

public class EnemyTests
{
    private const string EndGameLine = "EndGame";

    private static bool EndGameCalled(LevelWorld world) => world.runtime.log.Captured.Any(l => l.Contains(EndGameLine));

    [Fact]
    public void The_traced_collider_appears_between_0_2_and_0_3_seconds_after_the_first_frame()
    {
        var delays = new HashSet<double>();
        for (int seed = 1; seed <= 25; seed++)
        {
            var world = new LevelWorld(seed);
            var enemy = world.Instantiate(LevelObjectTemplates.Enemy, Vector2.Zero).GetComponent<EnemyScript>()!;
            // The wait is measured from the end of this first frame; frames of 5 ms keep the
            // measuring error small.
            world.runtime.RunFrames(1, 0.005f);
            double started = world.runtime.time.time;
            Assert.Null(enemy.GetComponent<PolygonCollider2D>());

            // At most 200 frames of 5 ms, one second, well past the longest wait.
            Assert.True(world.runtime.RunUntil(() => enemy.tracedCollider != null, 200, 0.005f));
            double delay = world.runtime.time.time - started;
            // Sequences resume once per frame, so the collider shows up within a frame after its time.
            Assert.InRange(delay, 0.2 - 1e-6, 0.3 + 0.005 + 1e-6);
            Assert.Same(enemy.tracedCollider, enemy.GetComponent<PolygonCollider2D>());
            Assert.True(enemy.tracedCollider!.pathCount > 0);
            delays.Add(Math.Round(delay, 3));
        }
        // With 5 ms frames the delays fall on about twenty possible values, so 25 seeds giving
        // more than 5 of them shows a real spread.
        Assert.True(delays.Count > 5, "the delay is drawn, not fixed");
    }

    [Fact]
    public void The_outline_is_traced_from_the_sprite_the_enemy_shows_when_the_time_comes()
    {
        var world = new LevelWorld();
        var go = world.Instantiate(LevelObjectTemplates.Enemy, Vector2.Zero);
        world.runtime.RunFrames(1, 0.02f);
        // The dressing gives the enemy this dimension's sprite after it was made.
        var saw = world.runtime.assets.Get<Sprite>(LevelObjectArt.EnemySaw);
        // Only 0.02 s have passed, so the swap comes before the earliest possible trace; the 0.4 s
        // run below outlasts the latest one.
        go.GetComponent<SpriteRenderer>()!.sprite = saw;

        world.runtime.RunFrames(20, 0.02f);

        var expected = SpriteOutline.Trace(saw);
        var traced = go.GetComponent<EnemyScript>()!.tracedCollider!;
        Assert.Equal(expected.Count, traced.pathCount);
        Assert.Equal(expected[0], traced.GetPath(0));
    }

    [Fact]
    public void An_enemy_switched_off_during_its_wait_still_gets_its_outline_when_it_comes_back()
    {
        var world = new LevelWorld();
        var enemy = world.Instantiate(LevelObjectTemplates.Enemy, Vector2.Zero).GetComponent<EnemyScript>()!;
        // 0.1 s is short of the 0.2 s minimum, so the enemy is switched off in the middle of its
        // wait.
        world.runtime.RunFrames(5, 0.02f);
        enemy.gameObject.SetActive(false);
        world.runtime.RunFrames(30, 0.02f);
        Assert.Null(enemy.tracedCollider);

        enemy.gameObject.SetActive(true);
        // The wait starts over on return: after 0.18 s there is still no collider, and 8 more
        // frames make 0.34 s, past the maximum of 0.3 s.
        world.runtime.RunFrames(9, 0.02f);
        Assert.Null(enemy.tracedCollider);
        world.runtime.RunFrames(8, 0.02f);
        Assert.NotNull(enemy.tracedCollider);
        // Starting the wait twice must not leave two colliders behind.
        Assert.Single(enemy.gameObject.GetComponents<PolygonCollider2D>());
    }

    [Fact]
    public void An_enemy_without_the_polygon_collider_gets_none()
    {
        var world = new LevelWorld();
        var go = world.Instantiate(LevelObjectTemplates.Enemy, Vector2.Zero);
        go.GetComponent<EnemyScript>()!.needsPolygonCollider = false;

        // 1.2 s is four times the longest wait, so a collider that was merely late would show up.
        world.runtime.RunFrames(60, 0.02f);

        Assert.Null(go.GetComponent<Collider2D>());
    }

    [Fact]
    public void Before_its_collider_the_ball_flies_through_unharmed_after_it_the_touch_ends_the_run()
    {
        var world = new LevelWorld();
        world.Make<GameManager>(name: "GameManager");
        world.Instantiate(LevelObjectTemplates.Enemy, Vector2.Zero);
        var ball = world.Ball(new Vector2(0f, 4f));
        // The ball has no gravity, so at 60 units per second it covers 9.6 units in 8 steps, from
        // 4 to about -5.6. With the frame spent in Ball that is 0.18 s, still before the earliest
        // collider.
        ball.myRigidbody!.velocity = new Vector2(0f, -60f);

        world.Steps(8);   // 0.16 s: through and out below
        Assert.True(ball.transform.position.Y < -4f);
        Assert.True(ball.gameObject.activeSelf);
        Assert.False(EndGameCalled(world));

        world.Steps(10);  // the outline is in place by now
        ball.transform.position = new Vector2(0f, 5f);
        ball.myRigidbody.velocity = new Vector2(0f, -15f);
        // 20 steps at 15 units per second are 6 units, enough to come from 5 down onto the enemy
        // at the origin.
        world.Steps(20);

        Assert.True(EndGameCalled(world));
        Assert.False(ball.gameObject.activeSelf);
    }

    [Fact]
    public void Only_the_ball_counts_and_a_switched_off_enemy_script_is_harmless()
    {
        var world = new LevelWorld();
        world.runtime.physics.gravity = new Vector2(0, -20);
        world.Make<GameManager>(name: "GameManager");
        var enemy = world.Instantiate(LevelObjectTemplates.Enemy, Vector2.Zero);
        // 0.4 s puts the outline in place, so the crate meets a solid enemy.
        world.Steps(20);

        // A falling crate lands on the enemy: nothing happens.
        using (world.runtime.BeginBuild())
        {
            var crate = world.runtime.CreateObject("Crate");
            crate.transform.position = new Vector2(0f, 3f);
            crate.AddComponent<Rigidbody2D>();
            crate.AddComponent<BoxCollider2D>();
        }
        // In 0.8 s under gravity 20 a free fall covers 6.4 units, more than the 3 between crate
        // and enemy.
        world.Steps(40);
        Assert.False(EndGameCalled(world));

        // The shadow copy of a deadly border has its script switched off.
        enemy.GetComponent<EnemyScript>()!.enabled = false;
        var ball = world.Ball(new Vector2(3f, 0f));
        ball.myRigidbody!.velocity = new Vector2(-20f, 0f);
        world.Steps(20);
        Assert.False(EndGameCalled(world));
        Assert.True(ball.gameObject.activeSelf);
    }

    public static TheoryData<string> EnemyPictures()
    {
        var data = new TheoryData<string>();
        foreach (var n in LevelObjectArt.EnemySprites.Concat(LevelObjectArt.EnemySpritesFreeArea)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(EnemyPictures))]
    public void Every_enemy_picture_traces_to_a_solid_body_without_its_corners(string spriteName)
    {
        var world = new LevelWorld();
        var sprite = world.runtime.assets.Get<Sprite>(spriteName);
        // A 2 by 2 picture has its corners at 1 and -1, so the points at 0.95 tested below lie
        // just inside the picture but must be outside the body.
        Assert.Equal(new Vector2(2f, 2f), sprite.size);
        var go = world.runtime.CreateObject("Enemy");
        // The collider is built directly from the sprite, without the enemy script, so there is no
        // wait to sit out.
        var collider = PolygonCollider2D.FromSpriteOutline(go, sprite);
        world.Steps(1);

        Assert.True(collider.OverlapPoint(Vector2.Zero));
        Assert.True(collider.OverlapPoint(new Vector2(0.3f, -0.3f)));
        foreach (var corner in new[] { new Vector2(0.95f, 0.95f), new Vector2(-0.95f, 0.95f), new Vector2(0.95f, -0.95f), new Vector2(-0.95f, -0.95f) })
            Assert.False(collider.OverlapPoint(corner));
        var b = collider.bounds;
        Assert.InRange(b.size.X, 1.2f, 2f);
        Assert.InRange(b.size.Y, 1.2f, 2f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_free_area_variant_is_as_solid_as_its_plain_picture_its_halo_is_not(int index)
    {
        var world = new LevelWorld();
        // Plain and free-area pictures are paired by index, so both lists must keep the same
        // order.
        var plain = SpriteOutline.Trace(world.runtime.assets.Get<Sprite>(LevelObjectArt.EnemySprites[index]));
        var free = SpriteOutline.Trace(world.runtime.assets.Get<Sprite>(LevelObjectArt.EnemySpritesFreeArea[index]));

        // Takes the smallest and largest X and Y over all paths together. Boxes are compared
        // rather than points because two outlines of the same body may have different points.
        static (Vector2 min, Vector2 max) Box(List<Vector2[]> paths)
        {
            var all = paths.SelectMany(p => p).ToArray();
            return (all.Aggregate(Vector2.Min), all.Aggregate(Vector2.Max));
        }
        var (pMin, pMax) = Box(plain);
        var (fMin, fMax) = Box(free);
        Assert.True(Vector2.Distance(pMin, fMin) < 0.05f, $"{pMin} vs {fMin}");
        Assert.True(Vector2.Distance(pMax, fMax) < 0.05f, $"{pMax} vs {fMax}");
    }
}
