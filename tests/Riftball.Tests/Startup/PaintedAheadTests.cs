using Riftball.Engine.Audio;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;

namespace Riftball.Tests.Startup;

/// <summary>
/// The first scene's pictures and sounds are made on worker threads while the window opens, which
/// holds only while every picture and sound the game registers is a pure function of its name.
/// </summary>
public sealed class PaintedAheadTests
{
    [Fact]
    public void Every_picture_of_the_game_painted_on_workers_at_once_is_the_one_painted_alone()
    {
        var rt = Runtime.CreateForTests();
        GameSetup.Install(rt, warmUpSounds: false);
        var names = rt.assets.Names<Sprite>().ToList();
        Assert.True(names.Count > 50, $"only {names.Count} pictures registered");

        var alone = rt.assets.Copy();
        var atOnce = rt.assets.Copy();
        atOnce.MakeAhead<Sprite>(names);
        foreach (string name in names)
        {
            var expected = alone.Get<Sprite>(name);
            var painted = atOnce.Get<Sprite>(name);
            Assert.Equal((expected.pixelWidth, expected.pixelHeight, expected.pivot, expected.pixelsPerUnit), (painted.pixelWidth, painted.pixelHeight, painted.pivot, painted.pixelsPerUnit));
            Assert.True(expected.image!.rgba.AsSpan().SequenceEqual(painted.image!.rgba), $"{name} differs when painted beside the others");
        }
    }

    [Fact]
    public void Pictures_handed_out_before_they_are_painted_are_their_paintings()
    {
        var rt = Runtime.CreateForTests();
        GameSetup.Install(rt, warmUpSounds: false);
        var expected = new List<Sprite>();
        foreach (var (skin, paint) in Riftball.Player.BallSkinArt.Painters) expected.Add(paint());
        for (int i = 0; i < LevelObjectArt.EnemySprites.Length; i++)
        {
            expected.Add(EnemyArt.PaintEnemy(LevelObjectArt.EnemySprites[i], (EnemyArt.Kind)i, freeArea: false));
            expected.Add(EnemyArt.PaintEnemy(LevelObjectArt.EnemySpritesFreeArea[i], (EnemyArt.Kind)i, freeArea: true));
        }
        foreach (var painted in expected)
        {
            var held = rt.assets.Get<Sprite>(painted.name);
            // What a screen reads of a sprite before its pixels: they must not change once painted.
            Assert.Equal((painted.pixelWidth, painted.pixelHeight, painted.pivot, painted.pixelsPerUnit, painted.size), (held.pixelWidth, held.pixelHeight, held.pivot, held.pixelsPerUnit, held.size));
            Assert.True(painted.image!.rgba.AsSpan().SequenceEqual(held.image!.rgba), painted.name);
        }
    }

    [Fact]
    public void The_first_scene_names_its_pictures_and_sounds_ahead()
    {
        var rt = Runtime.CreateForTests();
        GameSetup.Install(rt, warmUpSounds: false);
        var named = rt.scenes.AssetsNamedBy(GameSetup.StartScene(rt), rt.assets).ToList();
        var sprites = named.Where(a => a.kind == typeof(Sprite)).Select(a => a.name).ToList();
        Assert.Contains(Riftball.Presentation.Menu.MenuArt.Play, sprites);
        Assert.Contains(named, a => a.kind == typeof(AudioClip));
        Assert.All(sprites, name => Assert.True(rt.assets.Has<Sprite>(name), name));
    }
}
