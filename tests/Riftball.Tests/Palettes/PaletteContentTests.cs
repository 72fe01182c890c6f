/*
 * Loads the real ColorManager template from the content folder and checks the limits its colours
 * and lists have to keep. LoadShippedManager runs the same steps the content needs in play:
 * register the art, load and validate the template, then create the object from it. Other palette
 * tests use it too, so a broken template fails them as well. The last test needs no manager and
 * examines the pixels of the background pictures directly.
 */
using Riftball.Engine.Content;
using Riftball.Engine.Rendering;
using Riftball.LevelObjects;
using Riftball.Presentation;
using Riftball.Run;

namespace Riftball.Tests.Palettes;

/// <summary>The palettes as the game ships them, loaded from the content file.</summary>
public sealed class PaletteContentTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries towards the root until src/game/content holds
    /// the file, so the tests do not depend on the working directory or on the depth of the build
    /// output. If nothing is found it throws, naming the file and the starting point.
    /// </summary>
    private static string ContentFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "game", "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("src/game/content/" + relative + " not found above " + AppContext.BaseDirectory);
    }

    internal static ColorManager LoadShippedManager(Runtime runtime)
    {
        // The art is registered first because the template refers to it by name, and validation
        // looks those names up in this runtime.
        DimensionArt.Register(runtime.assets);
        BackgroundArt.Register(runtime.assets);
        LevelObjectArt.Register(runtime);
        var set = new ContentSet(GameSetup.CreateLoader());
        set.AddTemplate(File.ReadAllText(ContentFile("templates/presentation/ColorManager.json")), "content/templates/presentation/ColorManager.json");
        // Joins errors from reading the template with those from validating it. Asserting here
        // gives the content's own messages instead of a null reference further on.
        var errors = set.loadErrors.Concat(set.Validate(runtime)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        set.Register(runtime);
        var go = runtime.Instantiate(runtime.assets.Get<ObjectTemplate>("ColorManager"));
        return go.GetComponent<ColorManager>()!;
    }

    /// <summary>WCAG relative luminance contrast of two opaque colours (1 = none, 21 = black on white).</summary>
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double la = Luminance(a), lb = Luminance(b);
        // Same colours give 1, whichever is passed first. Alpha plays no part, so the result holds
        // only for opaque colours.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_shipped_palettes_keep_platforms_and_enemies_readable_against_their_background()
    {
        var runtime = Runtime.CreateForTests(1);
        var manager = LoadShippedManager(runtime);
        // The manager is destroyed even when an assertion fails, and one more frame lets the
        // removal take effect.
        try
        {
            var palettes = manager.availableColorPalettes;
            Assert.True(palettes.Count >= 8, $"{palettes.Count} palettes");
            foreach (var p in palettes)
            {
                // Platforms may come closer to the background, at 2.2, than enemies, which need
                // 3.0.
                Assert.True(Contrast(p.plattformColor, p.backgroundColor) >= 2.2, $"{p}: platforms blend into the background");
                Assert.True(Contrast(p.enemyColor, p.backgroundColor) >= 3.0, $"{p}: enemies blend into the background");
                // The contrast above ignores alpha, so it means something only if these colours
                // are opaque.
                Assert.Equal(1f, p.backgroundColor.a);
                Assert.Equal(1f, p.enemyColor.a);
                // Background objects stay in the background: faint, never as strong as the platforms.
                Assert.InRange(p.backgroundObjectColor.a, 0.05f, 0.35f);
            }
            // No two backgrounds alike, or a dimension change would look like no change.
            for (int i = 0; i < palettes.Count; i++)
                for (int j = i + 1; j < palettes.Count; j++)
                    Assert.True(Contrast(palettes[i].backgroundColor, palettes[j].backgroundColor) > 1.05
                                || Hue(palettes[i].backgroundColor) - Hue(palettes[j].backgroundColor) is > 20 or < -20,
                        $"{palettes[i]} and {palettes[j]} look the same");

            Assert.True(manager.availablePortalColorGradients.Count >= 4);
            Assert.True(manager.availableEnemySprites.Count >= 4);
            // The manager uses one index for both enemy lists, so a shorter free area list would
            // be read past its end.
            Assert.True(manager.availableEnemySpritesFreeArea.Count >= manager.availableEnemySprites.Count);
            Assert.True(manager.availableBackgroundSprites.Count >= 4);
        }
        finally { runtime.Destroy(manager.gameObject); runtime.RunFrames(1); }
    }

    /// <summary>
    /// Hue in degrees from 0 up to 360. The strongest channel picks the sector: pure blue gives 4 ·
    /// 60 = 240. Red with some blue, as in (1, 0, 0.5), gives -30, which adding 360 turns into 330.
    /// Greys have no hue and return 0, which also avoids dividing by zero.
    /// </summary>
    private static double Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        if (max == min) return 0;
        double h = max == c.r ? (c.g - c.b) / (max - min) : max == c.g ? 2 + (c.b - c.r) / (max - min) : 4 + (c.r - c.g) / (max - min);
        return (h * 60 + 360) % 360;
    }

    [Fact]
    public void The_background_pictures_are_white_so_the_palette_tints_them()
    {
        var runtime = Runtime.CreateForTests(1);
        DimensionArt.Register(runtime.assets);
        BackgroundArt.Register(runtime.assets);
        foreach (var name in BackgroundArt.Sprites)
        {
            var sprite = runtime.assets.Get<Sprite>(name);
            // Each picture has to be 4 units wide, whatever its pixel size.
            Assert.Equal(4f, sprite.size.X, 3);
            var image = sprite.image!;
            int opaque = 0;
            for (int y = 0; y < image.height; y++)
                for (int x = 0; x < image.width; x++)
                {
                    var p = image.GetPixel(x, y);
                    // Mostly transparent pixels, such as soft edges, are left out of both the
                    // colour check and the count.
                    if (p.a < 0.5f) continue;
                    opaque++;
                    // Tinting multiplies the picture by the palette colour, so only white shows
                    // that colour unchanged.
                    Assert.True(p.r > 0.95f && p.g > 0.95f && p.b > 0.95f, $"{name} has a coloured pixel at {x},{y}: {p}");
                }
            // More than an eighth of the pixels must be solid, 512 for a picture of 64 by 64;
            // otherwise an empty picture would pass the colour check.
            Assert.True(opaque > image.width * image.height / 8, $"{name} is almost empty");
        }
    }
}
