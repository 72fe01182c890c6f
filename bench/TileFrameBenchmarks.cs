using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Riftball.Engine;
using Riftball.LevelObjects;
using Riftball.Proving;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Riftball.Bench;

/// <summary>
/// The real dimensions: for each shipped tile, a whole headless game frame of 0.02 s (exactly one
/// physics step) with the tile's enemies switched on as at the hardest difficulty its tier is
/// played at (pulsing spike balls and diamonds of the tile included), beside a bare Aether world
/// stepping copies of the same bodies. The ratio is what the game adds to the physics under it.
/// The ball waits out of sight, so every frame does the same work.
/// The still bare world is what the bodies cost at rest; the moved one also sets every body the
/// game moves (circling and spinning enemies, moving platforms) to the pose the game gave it in
/// that frame, as a bare Aether program moves bodies it places by code (pulsing sizes are not
/// copied), so it is the bare cost of the same bodies doing the same thing. The frame with the
/// size pulses held still is the game's own baseline for what pulsing adds.
/// </summary>
[MemoryDiagnoser]
public class TileFrameBenchmarks
{
    private static readonly TilePlayer Player = new();

    [ParamsSource(nameof(Tiles))]
    public string tile = "";

    public static IEnumerable<string> Tiles()
    {
        foreach (var t in ShippedTiles.List(Player.NewRuntime(1))) yield return t.name;
        foreach (var d in ChallengeDimensions.List(Player.NewRuntime(1))) yield return d.name;
    }

    /// <summary>The challenge dimension a tile name stands for ("Fly:Fly_Gates_1"), or null for an endless tile.</summary>
    internal static ChallengeDimension? ChallengeDimensionNamed(string name) =>
        name.Contains(':') ? ChallengeDimensions.List(Player.NewRuntime(1)).FirstOrDefault(d => d.name == name) : null;

    private const int RecordedFrames = 500;

    private Runtime _runtime = null!;
    private Runtime _held = null!;
    private World _raw = null!;
    private World _rawMoved = null!;
    private World _rawPulsed = null!;
    private AVector2[,] _positions = null!;
    private float[,] _rotations = null!;
    private int _replayed;
    private BarePulses _pulses = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Build(tile);
        _held = Build(tile);
        var pulses = new List<SizePingPong>();
        _held.FindAll(pulses);
        foreach (var pulse in pulses) pulse.enabled = false;
        var bodies = _runtime.physics.aetherWorld.BodyList;
        _raw = new World(_runtime.physics.aetherWorld.Gravity);
        _rawMoved = new World(_runtime.physics.aetherWorld.Gravity);
        _rawPulsed = new World(_runtime.physics.aetherWorld.Gravity);
        foreach (var body in bodies) { body.DeepClone(_raw); body.DeepClone(_rawMoved); body.DeepClone(_rawPulsed); }
        _pulses = new BarePulses(_runtime.physics, RecordedFrames);
        _positions = new AVector2[RecordedFrames, bodies.Count];
        _rotations = new float[RecordedFrames, bodies.Count];
        for (int f = 0; f < RecordedFrames; f++)
        {
            Frame();
            for (int b = 0; b < bodies.Count && b < _positions.GetLength(1); b++)
            {
                _positions[f, b] = bodies[b].Position;
                _rotations[f, b] = bodies[b].Rotation;
            }
            _pulses.Record(f);
        }
        _pulses.Keep(_rawPulsed);
        for (int i = 0; i < 200; i++) { Frame(); FrameHeldPulses(); RawAetherStep(); RawAetherStepMoved(); RawAetherStepPulsed(); }
    }

    /// <summary>
    /// The tile played as the run plays it (a challenge dimension as its level plays it, in its
    /// mode's scene), held before the ball's release, with its enemies' outlines in place.
    /// </summary>
    internal static Runtime Build(string tileName)
    {
        var dimension = ChallengeDimensionNamed(tileName);
        if (dimension != null) ModeArtPainted();
        var runtime = Player.NewRuntime(1);
        // Played as the headless host plays it: nothing is drawn, so effects nobody sees are skipped.
        runtime.neverDrawn = true;
        if (tileName.Contains(':'))
        {
            if (dimension == null) throw new ArgumentException($"there is no challenge dimension named \"{tileName}\"");
            ChallengeDimensions.Load(runtime, dimension);
            runtime.RunFrames(120);
            return runtime;
        }
        var known = ShippedTiles.List(Player.NewRuntime(1)).First(t => t.name == tileName);
        TilePlayScene.Register(runtime, new TileCase(tileName, false, 0, ShippedTiles.HardestDifficulty[known.tier]), InputPlan.NoInput, 1000f,
            driver => driver.releaseDelay = 1e6f);
        runtime.LoadSceneImmediately(TilePlayScene.SceneName);
        // Past the enemies' outline delay, so their colliders are in the world.
        runtime.RunFrames(120);
        return runtime;
    }

    private static bool _modeArtPainted;

    /// <summary>The modes' own pictures painted once into the shared art, as the first endless play painted the run's.</summary>
    private static void ModeArtPainted()
    {
        if (_modeArtPainted) return;
        LevelPlayer.PaintModeArt(Player);
        _modeArtPainted = true;
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.input.BeginFrame();
        _runtime.Frame(0.02f);
    }

    /// <summary>The same tile with every size pulse held where it stands (spike balls and diamonds keep their size): beside <see cref="Frame"/>, what pulsing costs.</summary>
    [Benchmark]
    public void FrameHeldPulses()
    {
        _held.input.BeginFrame();
        _held.Frame(0.02f);
    }

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => _raw.Step(0.02f);

    [Benchmark]
    public void RawAetherStepMoved()
    {
        int f = _replayed++ % RecordedFrames;
        MoveBodies(_rawMoved, f);
        _rawMoved.Step(0.02f);
    }

    /// <summary>
    /// The moved world whose pulsing shapes also take the size the game gave them in that frame,
    /// the way a bare Aether program resizes a shape: new corners through the polygon's
    /// <c>Vertices</c> (or a circle's radius), then the body's pose set again so the broad phase
    /// sees the new size (see <see cref="BarePulses"/>).
    /// </summary>
    [Benchmark]
    public void RawAetherStepPulsed()
    {
        int f = _pulses.replayed++ % RecordedFrames;
        MoveBodies(_rawPulsed, f);
        _pulses.Apply(f);
        _rawPulsed.Step(0.02f);
    }

    private void MoveBodies(World world, int f)
    {
        var bodies = world.BodyList;
        for (int b = 0; b < bodies.Count && b < _positions.GetLength(1); b++)
        {
            var body = bodies[b];
            var p = _positions[f, b];
            float r = _rotations[f, b];
            if (body.Position != p || body.Rotation != r) body.SetTransform(ref p, r);
        }
    }
}
