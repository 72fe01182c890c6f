using Riftball.Engine.Rendering;
using Riftball.Presentation;

namespace Riftball.Tests.Presentation;

public class RunWarmUpTests
{
    private static Runtime WithPictures(int[] painted)
    {
        var rt = Runtime.CreateForTests();
        rt.assets.Register("a", () => { Interlocked.Increment(ref painted[0]); return new Sprite("a", new PixelImage(2, 2)); });
        rt.assets.Register("b", () => { Interlocked.Increment(ref painted[1]); return new Sprite("b", new PixelImage(2, 2)); });
        return rt;
    }

    [Fact]
    public void Only_a_game_that_turned_it_on_paints_its_pictures_ahead_and_only_once()
    {
        var painted = new int[2];
        var plain = WithPictures(painted);
        RunWarmUp.Start(plain);
        Assert.Null(plain.assets.TryGetMade<Sprite>("a"));
        Assert.Equal([0, 0], painted);

        var game = WithPictures(painted);
        RunWarmUp.Enable(game);
        RunWarmUp.Start(game);
        RunWarmUp.Start(game);
        Assert.Equal("a", game.assets.Get<Sprite>("a").name);
        Assert.Equal("b", game.assets.Get<Sprite>("b").name);
        Assert.Equal([1, 1], painted);
    }

    [Fact]
    public void Every_record_kind_round_trips_from_its_defaults() =>
        // It runs on a worker where nobody would see it fail.
        RunWarmUp.RoundTripRecords();
}
