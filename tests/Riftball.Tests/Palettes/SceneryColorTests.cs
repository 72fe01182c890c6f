/*
 * Checks how colours get from components to the scene. One test runs DimensionColorScript for a
 * frame over objects with different tags, using a PaletteWorld for the colour manager; the other
 * gives RandomizeBackgroundColor a list of three colours and samples it over twenty seeds. Both
 * read the result from the renderers or the camera after a single frame.
 */
using Riftball.Engine.Rendering;
using Riftball.Presentation;

namespace Riftball.Tests.Palettes;

public sealed class SceneryColorTests
{
    private static GameObject Tagged(Runtime r, string name, string tag, bool sprite)
    {
        var go = r.CreateObject(name);
        go.tag = tag;
        if (sprite) go.AddComponent<SpriteRenderer>().color = Color.gray;
        return go;
    }

    [Fact]
    public void Platforms_borders_and_the_camera_take_the_current_palette_and_nothing_else_changes()
    {
        using var w = new PaletteWorld(seed: 2, palettes: 4, configure: m =>
        {
            // All palettes get the same two colours, so the expected values hold whichever palette
            // is current.
            foreach (var p in m.availableColorPalettes) { p.plattformColor = Color.FromHex("#FFEEDD"); p.backgroundColor = Color.FromHex("#123456"); }
        });
        var r = w.runtime;
        var platform = Tagged(r, "Platform", "Platform", sprite: true);
        // Tagged as a platform but without a renderer: recolouring has to pass over it without
        // throwing and without adding one.
        var bare = Tagged(r, "Bare platform", "Platform", sprite: false);
        var border = Tagged(r, "Border", "PlatformBorder", sprite: true);
        // Starts grey and must end grey, since its tag is neither of the two that are recoloured.
        var enemy = Tagged(r, "Enemy", "Enemy", sprite: true);
        var cameraObject = r.CreateObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        r.CreateObject("Colours").AddComponent<DimensionColorScript>();
        r.RunFrames(1);

        Assert.Equal(Color.FromHex("#FFEEDD"), platform.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(Color.FromHex("#FFEEDD"), border.GetComponent<SpriteRenderer>()!.color);
        Assert.Null(bare.GetComponent<SpriteRenderer>());
        Assert.Equal(Color.gray, enemy.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(Color.FromHex("#123456"), camera.backgroundColor);
    }

    [Fact]
    public void A_random_background_comes_from_the_configured_colours()
    {
        var seen = new HashSet<Color>();
        var colors = new List<Color> { Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF") };
        for (int seed = 1; seed <= 20; seed++)
        {
            // A new runtime per seed gives one draw each; the twenty draws together must hit all
            // three colours.
            var r = Runtime.CreateForTests(seed);
            var go = r.CreateObject("Camera");
            var camera = go.AddComponent<Camera>();
            go.AddComponent<RandomizeBackgroundColor>().colors = colors;
            r.RunFrames(1);
            Assert.Contains(camera.backgroundColor, colors);
            seen.Add(camera.backgroundColor);
        }
        Assert.Equal(3, seen.Count);
    }
}
