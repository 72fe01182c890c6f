/*
 * Measures three costs over one fifty-object tree: parsing its JSON, building it through runtime
 * calls, and instantiating it from the parsed template. Setup writes the JSON, registers this
 * assembly's types with the loader and parses the template ahead of the measured calls. Both
 * building benchmarks share one runtime and pass their root to Retire, so teardown is part of both
 * times.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Riftball.Engine;
using Riftball.Engine.Content;

namespace Riftball.Bench;

/// <summary>
/// A content template is parsed once and built many times: building a 50-object dimension should
/// cost about what building it by hand costs, and reading the file is paid once at start-up.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    /// <summary>
    /// The JSON in Setup uses this class name as its component type and these field names as its
    /// keys, so a rename here must be made there too.
    /// </summary>
    public sealed class BenchPiece : Component
    {
        public float speed;
        public System.Numerics.Vector2 offset;
        public Color tint;
        public GameObject? target;
        public List<int> steps = new();
    }

    private string _json = "";
    private ContentLoader _loader = null!;
    private DataTemplate _template = null!;
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("{ \"name\": \"Dimension\", \"children\": [");
        // Forty-nine children and the root make fifty objects. For i = 3 the text gives speed 3.5,
        // equal to i + 0.5f in the hand-built tree. The last piece also ends in a comma, so the
        // parser has to accept a trailing one.
        for (int i = 0; i < 49; i++)
            text.Append($$"""{ "name": "Piece ({{i}})", "position": [{{i}}, 1], "components": [ { "type": "BenchPiece", "speed": {{i}}.5, "offset": [1, 2], "tint": "#FF00FF", "target": "@Dimension/Piece (0)", "steps": [1, 2, 3] } ] },""");
        text.Append("] }");
        _json = text.ToString();
        _loader = new ContentLoader();
        _loader.RegisterAssembly(typeof(ContentBenchmarks).Assembly);
        _template = _loader.ParseTemplate(_json, "Dimension.json");
        _runtime = Runtime.CreateForTests();
    }

    [Benchmark]
    public DataTemplate ParseFiftyObjects() => _loader.ParseTemplate(_json, "Dimension.json");

    [Benchmark(Baseline = true)]
    public GameObject BuildFiftyObjectsByHand()
    {
        GameObject root;
        using (_runtime.BeginBuild())
        {
            root = _runtime.CreateObject("Dimension");
            GameObject? first = null;
            for (int i = 0; i < 49; i++)
            {
                var piece = _runtime.CreateObject($"Piece ({i})", root.transform);
                first ??= piece;
                piece.transform.localPosition = new(i, 1);
                var c = piece.AddComponent<BenchPiece>();
                c.speed = i + 0.5f;
                c.offset = new(1, 2);
                c.tint = Color.FromHex("#FF00FF");
                c.target = first;
                c.steps = new List<int> { 1, 2, 3 };
            }
        }
        Retire(root);
        return root;
    }

    [Benchmark]
    public GameObject InstantiateFiftyObjects()
    {
        var root = _runtime.Instantiate(_template);
        Retire(root);
        return root;
    }

    private void Retire(GameObject root)
    {
        // Destroy and run a frame so the scene does not grow over the run.
        _runtime.Destroy(root);
        _runtime.Frame(1f / 60f);
    }
}
