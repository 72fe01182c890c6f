using BenchmarkDotNet.Attributes;
using Riftball.Engine;
using Riftball.Proving;

namespace Riftball.Bench;

/// <summary>
/// A whole headless frame of a real scene left alone, with no pointer: the menu as it first shows, and
/// the endless run after its ball is gone, resting under the run's end panels. Nothing moves in the
/// world, so the frame is what the scene's own upkeep costs (the canvases' layout, the buttons, the
/// hooks), the part of every real frame that the tile frames do not hold.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private static readonly TilePlayer Player = new();

    [Params("MainMenu", "GameScene")]
    public string scene = "";

    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Player.NewRuntime(7);
        // Played as the headless host plays it: nothing is drawn.
        _runtime.neverDrawn = true;
        _runtime.LoadSceneImmediately(scene);
        // Long enough for the run's ball to fall and its end panels to settle.
        _runtime.RunFrames(3000, 1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.input.BeginFrame();
        _runtime.Frame(1f / 60f);
    }
}
