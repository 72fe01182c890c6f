/*
 * Plays shipped mode tiles through TilePlay, the ball either steered by the built-in player or
 * falling on its own, and checks that each device does its part in a real run. PlayFor advances
 * the run and returns true once the ball is through the exit; false covers both a death and time
 * running out, so tests that care which one it was also read died or the device's state. The last
 * test uses a tile only for its moving ball and builds its own camera and borders around it.
 */
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Run;
using MoveType = Riftball.Player.PlayerMovement.MoveType;

namespace Riftball.Tests.LevelObjects;

/// <summary>Each device at work in a shipped mode tile, the ball steered by the built-in player or left alone.</summary>
public class DeviceScenarioTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_teleporter_is_the_way_into_the_closed_room_and_is_taken_once(bool mirrored)
    {
        var play = new TilePlay("Challenge_Teleport_1", mirrored: mirrored);
        var ends = new List<TeleporterScript>();
        play.runtime.FindAll(ends);

        Assert.True(play.PlayFor(10f), $"not through the exit after {play.seconds:F2} s (died: {play.died})");
        // The count is summed over the ends because each keeps its own; a total of 1 also rules
        // out the ball being sent back after it arrives.
        Assert.Equal(1, ends.Sum(t => t.teleportCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_locked_cage_opens_only_with_its_key_and_the_ball_then_gets_in(bool mirrored)
    {
        var play = new TilePlay("Challenge_Key_1", mirrored: mirrored);
        var key = play.runtime.FindFirst<LockedDoorKey>()!;
        var door = play.runtime.FindFirst<LockedDoorHandler>()!;
        bool keyFirst = true;
        // Ten seconds are cut into slices of 0.2 s, so the key is looked at right after the slice
        // in which the run finishes.
        for (int i = 0; i < 50 && !play.finished && !play.died; i++)
        {
            play.PlayFor(0.2f);
            if (play.finished && !key.taken) keyFirst = false;
        }

        Assert.True(play.finished, $"not through the exit after {play.seconds:F2} s (died: {play.died})");
        Assert.True(keyFirst);
        Assert.True(door.isOpened);
        Assert.All(door.platformsToDisable, slab => Assert.Equal(LockedDoorHandler.OpenedDoorLayer, slab.transform.GetChild(0).gameObject.layer));
    }

    [Fact]
    public void Without_the_key_the_cage_keeps_the_ball_out()
    {
        var play = new TilePlay("Challenge_Key_1");
        // The key is put out of reach: the ball can only knock on the cage.
        var key = play.runtime.FindFirst<LockedDoorKey>()!;
        key.GetComponent<Collider2D>()!.enabled = false;
        // False says only that the exit was not reached in 10 s, so the door is checked
        // separately.
        Assert.False(play.PlayFor(10f));
        Assert.False(play.runtime.FindFirst<LockedDoorHandler>()!.isOpened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_solid_hill_carries_the_ball_and_its_line_lies_on_its_collider(bool mirrored)
    {
        var play = new TilePlay("Challenge_Curve_1", mirrored: mirrored);
        play.runtime.RunFrames(1, 0.02f);
        // The tile holds a solid and a deadly curve; the enemy tag is what tells them apart.
        var hill = play.tile.GetComponentsInChildren<BezierCurveCollider2D>().First(c => !c.gameObject.CompareTag(EnemyScript.EnemyTag));
        // Edge points are local to the hill while the line's positions are compared as world
        // points, hence the TransformPoint.
        for (int i = 0; i < hill.pts.Count; i++)
            Assert.True(Vector2.Distance(hill.transform.TransformPoint(hill.edge!.points[i]), hill.line!.GetPosition(i)) < 1e-3f);

        Assert.True(play.PlayFor(10f), $"not through the exit after {play.seconds:F2} s (died: {play.died})");
    }

    [Fact]
    public void The_deadly_arc_ends_the_run_of_a_ball_dropped_on_it()
    {
        var play = new TilePlay("Challenge_Curve_1", piloted: false);
        var arc = play.tile.GetComponentsInChildren<BezierCurveCollider2D>().First(c => c.gameObject.CompareTag(EnemyScript.EnemyTag));
        // The ball starts 4 units above the arc with its speed cleared and nobody steering, so the
        // fall alone must bring it down on the arc.
        play.ball.transform.position = arc.transform.position + new Vector2(0f, 4f);
        play.ball.myRigidbody!.velocity = Vector2.Zero;

        Assert.False(play.PlayFor(3f));
        Assert.True(play.died, $"the ball at {play.ball.transform.position}, the arc at {arc.transform.position} with {arc.pts.Count} points, edge {arc.edge?.isActiveAndEnabled}");
    }

    [Fact]
    public void Borders_round_the_game_camera_stay_just_outside_the_view_as_it_follows_the_ball()
    {
        var play = new TilePlay("Climbing_Ledges_1");
        var rt = play.runtime;
        rt.screenWidth = 1280;
        rt.screenHeight = 720;
        var camera = rt.Instantiate(rt.assets.Get<ObjectTemplate>("Main Camera")).GetComponent<Camera>()!;
        GameObject Wall(string name)
        {
            GameObject go;
            using (rt.BeginBuild()) { go = rt.CreateObject(name); go.AddComponent<BoxCollider2D>(); }
            return go;
        }
        BorderController borders;
        // The border controller wakes when this scope closes, so its camera and all four walls
        // must be set inside it.
        using (rt.BeginBuild())
        {
            borders = rt.CreateObject("Borders").AddComponent<BorderController>();
            borders.myCamera = camera;
            borders.topBorder = Wall("Top");
            borders.bottomBorder = Wall("Bottom");
            borders.leftBorder = Wall("Left");
            borders.rightBorder = Wall("Right");
        }
        for (int i = 0; i < 20; i++)
        {
            // The camera goes where the ball is, as a following camera would.
            camera.transform.position = play.ball.transform.position;
            play.PlayFor(0.1f);
            // The view is read after the frames have run and the camera has not moved since, so
            // the walls must already match this camera position: the top wall's lower edge on the
            // view's top, the left wall's right edge on its left.
            var view = camera.worldRect;
            Assert.Equal(view.yMax, borders.topBorder!.GetComponent<Collider2D>()!.bounds.min.Y, 2);
            Assert.Equal(view.xMin, borders.leftBorder!.GetComponent<Collider2D>()!.bounds.max.X, 2);
        }
    }
}
