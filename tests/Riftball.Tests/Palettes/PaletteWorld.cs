/*
 * Builds a small world for colour tests: a seeded runtime, two empty scenes, and a colour manager
 * filled with generated palettes, gradients and sprites. The constructor loads "Test" first and
 * only then calls AddManager, so the manager is created with that scene loaded. A test may call
 * AddManager again for a second manager; the manager field keeps pointing to the first. Dispose
 * destroys the object behind that field and runs one frame.
 */
using Riftball.Engine.Rendering;
using Riftball.Presentation;

namespace Riftball.Tests.Palettes;

/// <summary>A runtime holding one colour manager with plain numbered palettes, gradients and pictures.</summary>
internal sealed class PaletteWorld : IDisposable
{
    public readonly Runtime runtime;
    public ColorManager manager = null!;

    public PaletteWorld(int seed, int palettes, int gradients = 3, int enemySprites = 4, int backgroundSprites = 4, int firstColorIndexForDebug = -1,
        Action<ColorManager>? configure = null)
    {
        runtime = Runtime.CreateForTests(seed);
        runtime.scenes.Register("Test", _ => { });
        runtime.scenes.Register("Other", _ => { });
        runtime.LoadSceneImmediately("Test");
        manager = AddManager(palettes, gradients, enemySprites, backgroundSprites, firstColorIndexForDebug, configure);
    }

    public ColorManager AddManager(int palettes, int gradients = 3, int enemySprites = 4, int backgroundSprites = 4, int firstColorIndexForDebug = -1,
        Action<ColorManager>? configure = null)
    {
        // The lists, the debug index and the configure callback are all applied before the build
        // scope closes, so a test's changes are in place by then.
        using (runtime.BeginBuild())
        {
            var m = runtime.CreateObject("ColorManager").AddComponent<ColorManager>();
            m.firstColorIndexForDebug = firstColorIndexForDebug;
            // The index is readable from both name and colour: palette 4 is "P4" with red 4/16 =
            // 0.25.
            for (int i = 0; i < palettes; i++)
                m.availableColorPalettes.Add(new ColorManager.ColorPalette { name = "P" + i, backgroundColor = new Color(i / 16f, 0f, 0f) });
            for (int i = 0; i < gradients; i++)
                m.availablePortalColorGradients.Add(new Gradient(new Color(i / 8f, 0f, 0f), Color.white));
            for (int i = 0; i < enemySprites; i++)
            {
                m.availableEnemySprites.Add(Picture("enemy" + i));
                m.availableEnemySpritesFreeArea.Add(Picture("enemy" + i + "_free"));
            }
            for (int i = 0; i < backgroundSprites; i++) m.availableBackgroundSprites.Add(Picture("background" + i));
            configure?.Invoke(m);
            return m;
        }
    }

    public static Sprite Picture(string name) => new(name, new PixelImage(2, 2), 100f);

    /// <summary>
    /// Gives -1 for null or for a palette that is not in this manager's list.
    /// </summary>
    public int Index(ColorManager.ColorPalette? palette) => manager.availableColorPalettes.IndexOf(palette!);

    public void Dispose()
    {
        foreach (var go in new[] { manager.gameObject }) runtime.Destroy(go);
        runtime.RunFrames(1);
    }
}
