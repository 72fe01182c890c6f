/*
 * Checks that drawing blends between physics poses without disturbing the simulation. World builds
 * a scene with one mover and a child named Face, and the tests step it at display rates that do
 * not match the physics rate. DrawnPosition tells where an object would be drawn, while BeginDraw
 * and EndDraw put the blended poses into the transforms and take them out again. Several tests run
 * a second world with blending off or never drawn, and require equal physics poses. The rest cover
 * jumps and new objects, which must not be blended at all.
 */
using Riftball.Engine.Physics;

namespace Riftball.Engine.Tests.Core;

/// <summary>
/// Physics steps at 50 Hz while the display runs at its own rate: what moves in the step is drawn
/// between its last two poses, so it advances evenly on screen, and the physics never notices.
/// </summary>
public class PoseInterpolationTests
{
    /// <summary>
    /// In units per second, so one 0.02 s physics step moves an object 0.06 units.
    /// </summary>
    private const float Speed = 3f;

    /// <summary>Moves itself in the physics step without a body, at a steady speed.</summary>
    private sealed class FixedStepMover : Component
    {
        public override void FixedUpdate() => transform.position += new Vector2(Speed * time.fixedDeltaTime, 0f);
    }

    /// <summary>A kinematic body led along by MovePosition every step.</summary>
    private sealed class KinematicLeader : Component
    {
        /// <summary>
        /// Set by World right after AddComponent, before the first frame; FixedUpdate relies on it
        /// being there.
        /// </summary>
        public Rigidbody2D? body;
        public override void FixedUpdate() => body!.MovePosition(body.position + new Vector2(Speed * time.fixedDeltaTime, 0f));
    }

    /// <summary>
    /// Neither rate is a multiple of 50 Hz: a frame covers about 0.83 of a step at 60 Hz and 0.35
    /// at 144 Hz, so some frames contain no step.
    /// </summary>
    public static TheoryData<string, int> Movers => new()
    {
        { "dynamic ball", 60 }, { "dynamic ball", 144 },
        { "kinematic body", 60 }, { "kinematic body", 144 },
        { "moved in the step", 60 }, { "moved in the step", 144 },
    };

    /// <summary>
    /// The mover's name picks the case, and a name not listed falls through to the mover without a
    /// body. Each case runs one frame before returning, so the tests start from a world already in
    /// motion or about to be, not from a fresh one.
    /// </summary>
    private static (Runtime rt, GameObject mover, GameObject face) World(string mover, bool interpolate, bool unseen = false)
    {
        var rt = Runtime.CreateForTests();
        rt.neverDrawn = unseen;
        rt.physics.gravity = Vector2.Zero;
        rt.interpolation.enabled = interpolate;
        var go = rt.CreateObject(mover);
        go.transform.position = new Vector2(-4f, 1f);
        var face = rt.CreateObject("Face", go.transform);
        face.transform.localPosition = new Vector2(0f, 0.25f);
        switch (mover)
        {
            case "dynamic ball":
                go.AddComponent<CircleCollider2D>().radius = 0.5f;
                var ball = go.AddComponent<Rigidbody2D>();
                // With no gravity and no drag the ball keeps its speed, which the even spacing
                // checked by the tests depends on.
                ball.gravityScale = 0f;
                ball.linearDrag = 0f;
                rt.RunFrames(1);
                ball.velocity = new Vector2(Speed, 0f);
                break;
            case "kinematic body":
                go.AddComponent<BoxCollider2D>();
                var body = go.AddComponent<Rigidbody2D>();
                body.bodyType = RigidbodyType2D.Kinematic;
                go.AddComponent<KinematicLeader>().body = body;
                rt.RunFrames(1);
                break;
            default:
                go.AddComponent<FixedStepMover>();
                rt.RunFrames(1);
                break;
        }
        return (rt, go, face);
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void The_drawn_pose_advances_evenly_each_frame_and_the_physics_pose_is_untouched(string mover, int hz)
    {
        float frame = 1f / hz;
        var (rt, go, face) = World(mover, interpolate: true);
        // The same world with blending off, stepped with equal frame times, serves as the
        // reference for the physics poses.
        var (plainRt, plainGo, _) = World(mover, interpolate: false);
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (int i = 0; i < 2 * hz; i++)
        {
            rt.Frame(frame);
            plainRt.Frame(frame);
            // The physics poses agree bit for bit with a world that draws without blending.
            Assert.Equal(plainGo.transform.position, go.transform.position);
            Assert.Equal(plainGo.transform.rotation, go.transform.rotation);
            var at = rt.interpolation.DrawnPosition(go.transform);
            drawn.Add(at.X);
            stepped.Add(go.transform.position.X);
            // Children ride along with the drawn pose.
            Assert.Equal(at + new Vector2(0f, 0.25f), rt.interpolation.DrawnPosition(face.transform));
        }

        // The advance owed to each frame is 0.05 units at 60 Hz and about 0.0208 at 144 Hz.
        float expected = Speed * frame;
        for (int i = 1; i < drawn.Count; i++)
            Assert.True(MathF.Abs(drawn[i] - drawn[i - 1] - expected) < 1e-4f,
                $"frame {i}: drawn advance {drawn[i] - drawn[i - 1]:F5}, expected {expected:F5}");
        // Without blending the picture jumps by whole steps: some frames stand still or jump twice.
        var plainAdvances = Enumerable.Range(1, stepped.Count - 1).Select(i => stepped[i] - stepped[i - 1]).ToList();
        // Shows that the test has something to smooth: unblended frames advance by 0 or by a whole
        // step of 0.06, a spread above the limit of 0.054. The factor 0.9 leaves room for
        // rounding.
        Assert.True(plainAdvances.Max() - plainAdvances.Min() > Speed * 0.02f * 0.9f,
            "the last-step poses should advance unevenly at this rate");
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void A_runtime_that_is_never_drawn_keeps_no_poses_between_steps_and_plays_the_same(string mover, int hz)
    {
        var (rt, go, face) = World(mover, interpolate: true);
        var (unseenRt, unseenGo, unseenFace) = World(mover, interpolate: true, unseen: true);
        for (int i = 0; i < hz; i++)
        {
            rt.Frame(1f / hz);
            unseenRt.Frame(1f / hz);
            Assert.Equal(go.transform.position, unseenGo.transform.position);
            Assert.Equal(face.transform.localToWorldMatrix, unseenFace.transform.localToWorldMatrix);
            // Blends must be false even though interpolation is enabled: neverDrawn overrules it,
            // and the drawn position falls back to the current one.
            Assert.False(unseenRt.interpolation.Blends(unseenGo.transform));
            Assert.Equal(unseenGo.transform.position, unseenRt.interpolation.DrawnPosition(unseenGo.transform));
        }
        // Guards against two worlds that agree only because nothing moves. One second at this
        // speed covers about 3 units, and half of that is asked for.
        Assert.True(go.transform.position.X > -4f + Speed * 0.5f);
    }

    [Fact]
    public void Drawing_sees_the_blended_pose_and_the_real_one_comes_back_without_counting_as_a_move()
    {
        var (rt, go, face) = World("dynamic ball", interpolate: true);
        for (int i = 0; i < 7; i++) rt.Frame(1f / 144f);
        // At either end of the range the blended pose could match a stored one, and the comparison
        // with the real pose would prove nothing.
        Assert.InRange(rt.interpolation.alpha, 0.01f, 0.99f);
        var real = go.transform.position;
        var realFace = face.transform.position;
        // Taken before drawing, to show later that swapping poses in and out does not look like a
        // move to code that compares versions.
        int version = go.transform.version;
        var expected = rt.interpolation.DrawnPosition(go.transform);
        Assert.NotEqual(real, expected);

        // From here to EndDraw the transforms hold the blended poses, children included, so the
        // calls must come as a pair with no game logic between them.
        rt.interpolation.BeginDraw();
        Assert.Equal(expected, go.transform.position);
        Assert.Equal(expected + new Vector2(0f, 0.25f), face.transform.position);
        rt.interpolation.EndDraw();

        Assert.Equal(real, go.transform.position);
        Assert.Equal(realFace, face.transform.position);
        Assert.Equal(version, go.transform.version);
    }

    [Fact]
    public void A_move_by_frame_code_is_drawn_at_once_where_it_lands()
    {
        var (rt, go, _) = World("moved in the step", interpolate: true);
        for (int i = 0; i < 5; i++) rt.Frame(1f / 144f);
        // Makes sure blending is in effect before the jump; otherwise the checks after it would
        // pass without testing anything.
        Assert.NotEqual(go.transform.position, rt.interpolation.DrawnPosition(go.transform));
        // A teleport from Update (a respawn, a reset) must not be swept across the screen.
        go.transform.position = new Vector2(10f, -3f);
        Assert.Equal(new Vector2(10f, -3f), rt.interpolation.DrawnPosition(go.transform));
        rt.interpolation.BeginDraw();
        Assert.Equal(new Vector2(10f, -3f), go.transform.position);
        rt.interpolation.EndDraw();
    }

    private sealed class TeleportOnEnter : Component
    {
        /// <summary>
        /// Moves the object that carries the body when the collider has one, and the collider's own
        /// object otherwise, so that a body with colliders on children moves as a whole.
        /// </summary>
        public override void OnTriggerEnter2D(Collider2D other) =>
            (other.attachedRigidbody?.gameObject ?? other.gameObject).transform.position = new Vector2(10f, -3f);
    }

    [Fact]
    public void A_teleport_from_a_trigger_callback_is_not_swept_across_the_screen()
    {
        var (rt, ball, _) = World("dynamic ball", interpolate: true);
        var gate = rt.CreateObject("Gate");
        gate.transform.position = new Vector2(-2f, 1f);
        gate.AddComponent<BoxCollider2D>().isTrigger = true;
        gate.AddComponent<TeleportOnEnter>();
        // Without the teleport 200 frames would take the ball only to about x = 0.2, so passing 5
        // proves the gate fired. Leaving the loop in that same frame checks the ball before later
        // steps carry it on from 10.
        for (int i = 0; i < 200 && ball.transform.position.X < 5f; i++) rt.Frame(1f / 144f);
        Assert.Equal(10f, ball.transform.position.X, 1e-3f);
        Assert.Equal(ball.transform.position, rt.interpolation.DrawnPosition(ball.transform));
    }

    [Fact]
    public void An_object_made_inside_a_step_is_drawn_where_it_was_placed()
    {
        var rt = Runtime.CreateForTests();
        GameObject? made = null;
        var spawner = rt.CreateObject("Spawner").AddComponent<SpawnInStep>();
        // The object is created and then placed within one step. Blending from the pose it had at
        // creation would draw it on the way to (5, 5).
        spawner.onStep = () => { made = rt.CreateObject("Spark"); made.transform.position = new Vector2(5f, 5f); };
        rt.RunFrames(1);
        // A frame this short may contain no physics step, so the loop after it keeps going until
        // the spawner has fired.
        rt.Frame(1f / 144f);
        while (made == null) rt.Frame(1f / 144f);
        Assert.Equal(new Vector2(5f, 5f), rt.interpolation.DrawnPosition(made.transform));
    }

    private sealed class SpawnInStep : Component
    {
        public Action? onStep;
        public override void FixedUpdate()
        {
            onStep?.Invoke();
            // Cleared after the first call, so that later steps do not make further objects and
            // replace the one under test.
            onStep = null;
        }
    }
}
