using Riftball.LevelObjects;

namespace Riftball.Tests.LevelObjects;

public class FollowObjectTests
{
    private static (LevelWorld world, FollowObject follower, GameObject leader) Setup(Vector2 followerAt, float followSpeed = 10f)
    {
        var world = new LevelWorld();
        var leader = world.runtime.CreateObject("Leader");
        var follower = world.Make<FollowObject>(f =>
        {
            f.objectToFollow = leader;
            // Margins and offsets that floats hold exactly, so "exactly at the margin" is exact.
            f.marginDistanceX = 1f;
            f.marginDistanceY = 0.5f;
            f.xOffset = 4f;
            f.yOffset = 4f;
            f.followSpeed = followSpeed;
        }, position: followerAt);
        return (world, follower, leader);
    }

    [Theory]
    // where the follower stands (the rest point is (4, 4)), where it is after one 0.02 s frame
    [InlineData(5f, 4.25f, 5f, 4.25f)]      // exactly the x margin away, within the y margin: stays
    [InlineData(3f, 3.5f, 3f, 3.5f)]        // exactly both margins away on the other sides: stays
    [InlineData(6f, 4.25f, 5.6f, 4.25f)]    // out on x only: x closes 0.2 of its gap of 2, y stays off-centre
    [InlineData(4.5f, 6f, 4.5f, 5.6f)]      // out on y only
    [InlineData(7f, 8f, 6.4f, 7.2f)]        // out on both: straight at the rest point, a fifth of the way
    public void Moves_only_on_the_axes_that_left_their_margin(float x, float y, float afterX, float afterY)
    {
        var (world, follower, _) = Setup(new Vector2(x, y));

        world.runtime.RunFrames(1, 0.02f);

        Assert.Equal(afterX, follower.transform.position.X, 4);
        Assert.Equal(afterY, follower.transform.position.Y, 4);
    }

    [Fact]
    public void A_large_follow_speed_lands_on_the_rest_point_and_never_overshoots()
    {
        var (world, follower, leader) = Setup(new Vector2(10f, 10f), followSpeed: 500f);

        world.runtime.RunFrames(1, 0.02f);
        Assert.Equal(new Vector2(4f, 4f), follower.transform.position);

        leader.transform.position = new Vector2(-3f, 1f);
        world.runtime.RunFrames(1, 0.02f);
        Assert.Equal(new Vector2(1f, 5f), follower.transform.position);
    }

    [Fact]
    public void Settles_within_its_margins_of_the_offset_and_rests_there()
    {
        var (world, follower, leader) = Setup(new Vector2(0f, 0f));
        leader.transform.position = new Vector2(2f, -3f);

        world.runtime.RunFrames(120, 0.02f);

        // It stops as soon as both axes are back inside their margins (the gap closes by a fraction per frame).
        var rest = new Vector2(6f, 1f);
        Assert.InRange(MathF.Abs(follower.transform.position.X - rest.X), 0f, 1f);
        Assert.InRange(MathF.Abs(follower.transform.position.Y - rest.Y), 0f, 0.5f);
        var settled = follower.transform.position;
        world.runtime.RunFrames(30, 0.02f);
        Assert.Equal(settled, follower.transform.position);
    }

    [Fact]
    public void Not_following_it_never_moves()
    {
        var (world, follower, _) = Setup(new Vector2(20f, 20f));
        follower.isFollowing = false;

        world.runtime.RunFrames(10, 0.02f);

        Assert.Equal(new Vector2(20f, 20f), follower.transform.position);
    }

    [Fact]
    public void Without_a_target_it_waits_for_the_ball_and_takes_the_next_one_when_it_goes()
    {
        var world = new LevelWorld();
        var follower = world.Make<FollowObject>(position: new Vector2(50f, 50f));
        world.runtime.RunFrames(5, 0.02f);
        Assert.Null(follower.objectToFollow);
        Assert.Equal(new Vector2(50f, 50f), follower.transform.position);

        var first = world.runtime.CreateObject("Ball");
        first.tag = "Player";
        world.runtime.RunFrames(1, 0.02f);
        Assert.Same(first, follower.objectToFollow);
        Assert.NotEqual(new Vector2(50f, 50f), follower.transform.position);

        world.runtime.Destroy(first);
        var second = world.runtime.CreateObject("Ball again");
        second.tag = "Player";
        second.transform.position = new Vector2(-20f, 0f);
        world.runtime.RunFrames(200, 0.02f);
        Assert.Same(second, follower.objectToFollow);
        Assert.True(Vector2.Distance(new Vector2(-16f, 4f), follower.transform.position) < 1.2f);
    }
}
