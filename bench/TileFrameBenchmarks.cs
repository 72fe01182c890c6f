using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Riftball.Engine;
using Riftball.Proving;

namespace Riftball.Bench;

/// <summary>
/// The real dimensions: for each shipped tile, a whole headless game frame of 0.02 s (exactly one
/// physics step) with the tile's enemies switched on as at the hardest difficulty its tier is
/// played at (pulsing spike balls and diamonds of the tile included), beside a bare Aether world
/// stepping copies of the same bodies. The ratio is what the game adds to the physics under it.
/// The ball waits out of sight, so every frame does the same work.
/// </summary>
[MemoryDiagnoser]
public class TileFrameBenchmarks
{
    private static readonly TilePlayer Player = new();

    [ParamsSource(nameof(Tiles))]
    public string tile = "";

    public static IEnumerable<string> Tiles()
    {
        var runtime = Player.NewRuntime(1);
        foreach (var t in ShippedTiles.List(runtime)) yield return t.name;
    }

    private Runtime _runtime = null!;
    private World _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Build(tile);
        _raw = new World(_runtime.physics.aetherWorld.Gravity);
        foreach (var body in _runtime.physics.aetherWorld.BodyList) body.DeepClone(_raw);
        for (int i = 0; i < 200; i++) { Frame(); RawAetherStep(); }
    }

    /// <summary>The tile played as the run plays it, held before the ball's release, with its enemies' outlines in place.</summary>
    internal static Runtime Build(string tileName)
    {
        var runtime = Player.NewRuntime(1);
        var known = ShippedTiles.List(Player.NewRuntime(1)).First(t => t.name == tileName);
        TilePlayScene.Register(runtime, new TileCase(tileName, false, 0, ShippedTiles.HardestDifficulty[known.tier]), InputPlan.NoInput, 1000f,
            driver => driver.releaseDelay = 1e6f);
        runtime.LoadSceneImmediately(TilePlayScene.SceneName);
        // Past the enemies' outline delay, so their colliders are in the world.
        runtime.RunFrames(120);
        return runtime;
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.input.BeginFrame();
        _runtime.Frame(0.02f);
    }

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => _raw.Step(0.02f);
}
