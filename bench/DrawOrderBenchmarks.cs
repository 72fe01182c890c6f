using BenchmarkDotNet.Attributes;
using Riftball.Engine;
using Riftball.Engine.Rendering;

namespace Riftball.Bench;

/// <summary>
/// The per-frame draw-order sort of 500 renderers that are already nearly in order (two
/// renderers changed order since the last frame), through the shared stable sort, against the
/// same insertion sort written out with the comparison inlined.
/// </summary>
[MemoryDiagnoser]
public class DrawOrderBenchmarks
{
    private readonly List<Renderer2D> _renderers = new();
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Runtime.CreateForTests();
        for (int i = 0; i < 500; i++)
        {
            var r = _runtime.CreateObject("R" + i).AddComponent<SpriteRenderer>();
            r.sortingOrder = i % 7;
            _renderers.Add(r);
        }
        RenderSystem.SortForDrawing(_renderers);
    }

    /// <summary>Two neighbours swap their order each run, so every run has a little to do.</summary>
    private void Disturb()
    {
        (_renderers[100].sortingOrder, _renderers[300].sortingOrder) = (_renderers[300].sortingOrder, _renderers[100].sortingOrder);
    }

    [Benchmark]
    public void SharedStableSort()
    {
        Disturb();
        RenderSystem.SortForDrawing(_renderers);
    }

    [Benchmark(Baseline = true)]
    public void InlinedInsertionSort()
    {
        Disturb();
        for (int i = 1; i < _renderers.Count; i++)
        {
            var item = _renderers[i];
            int j = i - 1;
            while (j >= 0 && RenderSystem.CompareDrawOrder(_renderers[j], item) > 0)
            {
                _renderers[j + 1] = _renderers[j];
                j--;
            }
            _renderers[j + 1] = item;
        }
    }
}
