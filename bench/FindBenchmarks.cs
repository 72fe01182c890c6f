/*
 * Times lookups by tag and by name with 100 and with 10,000 filler objects, the five enemies and
 * the player being created after them, so a time that grows with sceneObjects shows a search that
 * passes over the fillers.
 */
using BenchmarkDotNet.Attributes;
using Riftball.Engine;

namespace Riftball.Bench;

/// <summary>Find-by-tag should cost what it finds, not what the scene holds.</summary>
[MemoryDiagnoser]
public class FindBenchmarks
{
    [Params(100, 10_000)]
    public int sceneObjects;

    private Runtime _runtime = null!;
    private readonly List<GameObject> _results = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Runtime.CreateForTests();
        for (int i = 0; i < sceneObjects; i++) _runtime.CreateObject("filler " + i).tag = "Platform";
        for (int i = 0; i < 5; i++) _runtime.CreateObject("enemy " + i).tag = "Enemy";
        _runtime.CreateObject("Player").tag = "Player";
    }

    [Benchmark]
    public GameObject? FindWithTag() => _runtime.FindWithTag("Player");

    [Benchmark]
    public int FindAllFiveEnemies()
    {
        // Clearing keeps the list's capacity, so later calls do not pay for growing it.
        _results.Clear();
        _runtime.FindAllWithTag("Enemy", _results);
        return _results.Count;
    }

    [Benchmark]
    public GameObject? FindByName() => _runtime.FindByName("Player");
}
