using Riftball.Engine.Rendering;
using Riftball.Presentation;
using Riftball.Progression;
using Riftball.Run;

namespace Riftball.Tests.Startup;

/// <summary>Several games in one process (as the tests run them) never see each other's one-per-game objects.</summary>
public sealed class SideBySideGamesTests
{
    private static Runtime Game(int seed)
    {
        var rt = Runtime.CreateForTests(seed);
        using (rt.BeginBuild())
        {
            rt.CreateObject("GameManager").AddComponent<GameManager>();
            var colors = rt.CreateObject("ColorManager").AddComponent<ColorManager>();
            for (int i = 0; i < 4; i++) colors.availableColorPalettes.Add(new ColorManager.ColorPalette { name = $"palette {i}" });
            rt.CreateObject("AbilityManager").AddComponent<AbilityManager>();
            var camera = rt.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            camera.AddComponent<AspectUtility>();
        }
        rt.RunFrames(1);
        return rt;
    }

    [Fact]
    public void Each_runtime_keeps_its_own_managers_palettes_and_camera()
    {
        var a = Game(seed: 1);
        var b = Game(seed: 2);
        var objectsOfA = new Component?[] { GameManager.For(a), ColorManager.For(a), AbilityManager.For(a), AspectUtility.For(a) };
        var objectsOfB = new Component?[] { GameManager.For(b), ColorManager.For(b), AbilityManager.For(b), AspectUtility.For(b) };
        for (int i = 0; i < objectsOfA.Length; i++)
        {
            Assert.NotNull(objectsOfA[i]);
            Assert.Same(a, objectsOfA[i]!.runtime);
            Assert.Same(b, objectsOfB[i]!.runtime);
        }
        Assert.NotSame(ColorManager.For(a)!.currentColorPalette, ColorManager.For(b)!.currentColorPalette);

        // Ending one game's managers leaves the other's in place.
        foreach (var component in objectsOfA) a.Destroy(component!.gameObject);
        a.RunFrames(1);
        Assert.Null(GameManager.For(a));
        Assert.Null(ColorManager.For(a));
        Assert.Null(AbilityManager.For(a));
        Assert.Null(AspectUtility.For(a));
        Assert.Same(objectsOfB[0], GameManager.For(b));
        Assert.Same(objectsOfB[1], ColorManager.For(b));
        Assert.NotNull(ColorManager.For(b)!.currentColorPalette);
    }
}
