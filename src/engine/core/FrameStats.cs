using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Riftball.Engine;

/// <summary>
/// Frame timings and allocations of one run, for <c>--stats</c>. Hosts bracket every frame with
/// <see cref="BeginFrame"/> / <see cref="EndUpdate"/> / <see cref="EndFrame"/>; game code marks
/// what a frame did (a scene load, a level change, a pickup) with <see cref="Note"/>, so the
/// report can say what the slowest frame was busy with. Off by default: then every call is a
/// single branch, and nothing is recorded.
/// </summary>
public sealed class FrameStats
{
    public const string SceneLoad = "scene load";
    private static readonly string[] CollectionNotes = { "gen0 collection", "gen1 collection", "gen2 collection" };

    /// <summary>Whether frames are being recorded.</summary>
    public bool enabled { get; private set; }

    // One entry a frame; grown by doubling, so a recording run allocates only now and then.
    private long[] _frameTicks = Array.Empty<long>();
    private long[] _updateTicks = Array.Empty<long>();
    private long[] _bytes = Array.Empty<long>();
    private int[] _notes = Array.Empty<int>();
    private int _count;

    private readonly List<string> _noteNames = new();
    private int _pendingNotes;
    private long _frameStart, _updateEnd, _bytesAtStart;
    private readonly int[] _gcAtStart = new int[3];
    private readonly int[] _gcSeen = new int[3];
    private long _peakWorkingSet;
    // Named per-frame counts (what a frame drew, say): one row a counter, one column a frame.
    private readonly List<string> _counterNames = new();
    private long[][] _counters = Array.Empty<long[]>();
    private readonly List<long> _workingSetSamples = new();

    /// <summary>Starts recording; <paramref name="expectedFrames"/> sizes the buffers (0 when unknown).</summary>
    public void Enable(long expectedFrames)
    {
        enabled = true;
        int capacity = (int)Math.Clamp(expectedFrames > 0 ? expectedFrames : 4096, 16, 10_000_000);
        _frameTicks = new long[capacity];
        _updateTicks = new long[capacity];
        _bytes = new long[capacity];
        _notes = new int[capacity];
        _count = 0;
        for (int g = 0; g < 3; g++) _gcSeen[g] = _gcAtStart[g] = GC.CollectionCount(g);
        // Names of what frames can do are listed before the run, so noting one never allocates.
        Label(SceneLoad);
        foreach (var name in CollectionNotes) Label(name);
    }

    /// <summary>Makes a name known ahead of the first <see cref="Note"/> with it (up to 31 names).</summary>
    public void Label(string what)
    {
        if (_noteNames.Count < 31 && IndexOf(what) < 0) _noteNames.Add(what);
    }

    /// <summary>Marks the running frame as having done <paramref name="what"/> (use a constant string).</summary>
    public void Note(string what)
    {
        if (!enabled) return;
        int i = IndexOf(what);
        if (i < 0)
        {
            if (_noteNames.Count >= 31) return;
            _noteNames.Add(what);
            i = _noteNames.Count - 1;
        }
        _pendingNotes |= 1 << i;
    }

    /// <summary>
    /// A per-frame count reported at exit (median, mean and most a frame); returns its handle for
    /// <see cref="Add"/>. Call while enabled, before the frames it counts; the same name gives the same handle.
    /// </summary>
    public int Counter(string name)
    {
        int i = _counterNames.IndexOf(name);
        if (i >= 0) return i;
        _counterNames.Add(name);
        Array.Resize(ref _counters, _counters.Length + 1);
        _counters[^1] = new long[_frameTicks.Length];
        return _counters.Length - 1;
    }

    /// <summary>Adds to a counter of the running frame.</summary>
    public void Add(int counter, long amount)
    {
        if (!enabled || (uint)counter >= (uint)_counters.Length) return;
        _counters[counter][_count] += amount;
    }

    private int IndexOf(string what)
    {
        for (int i = 0; i < _noteNames.Count; i++)
            if (ReferenceEquals(_noteNames[i], what) || _noteNames[i] == what) return i;
        return -1;
    }

    public void BeginFrame()
    {
        if (!enabled) return;
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        _updateEnd = 0;
    }

    /// <summary>The game's own work for the frame is done (what follows is presenting and waiting for the display).</summary>
    public void EndUpdate()
    {
        if (!enabled) return;
        _updateEnd = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        if (!enabled) return;
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        // A collection during the frame is what the frame did too (the oldest generation reached is named).
        for (int g = 2; g >= 0; g--)
        {
            int n = GC.CollectionCount(g);
            if (n == _gcSeen[g]) continue;
            for (int k = g; k >= 0; k--) _gcSeen[k] = GC.CollectionCount(k);
            Note(CollectionNotes[g]);
            break;
        }
        _frameTicks[_count] = now - _frameStart;
        _updateTicks[_count] = (_updateEnd != 0 ? _updateEnd : now) - _frameStart;
        _bytes[_count] = bytes;
        _notes[_count] = _pendingNotes;
        _pendingNotes = 0;
        _count++;
        if (_count == _frameTicks.Length) Grow();
        // The working set is read now and then, outside the frame's own measurement.
        if (_count % 500 == 0) SampleMemory();
    }

    private void Grow()
    {
        int n = _frameTicks.Length * 2;
        Array.Resize(ref _frameTicks, n);
        Array.Resize(ref _updateTicks, n);
        Array.Resize(ref _bytes, n);
        Array.Resize(ref _notes, n);
        for (int c = 0; c < _counters.Length; c++) Array.Resize(ref _counters[c], n);
    }

    private void SampleMemory()
    {
        long ws = Environment.WorkingSet;
        _workingSetSamples.Add(ws);
        if (ws > _peakWorkingSet) _peakWorkingSet = ws;
    }

    /// <summary>Frames recorded so far.</summary>
    public int frameCount => _count;

    /// <summary>The report printed at exit: several lines, one figure each.</summary>
    public string Report()
    {
        SampleMemory();
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"stats: {_count} frames").AppendLine();
        if (_count == 0) return sb.ToString();

        double toMs = 1000.0 / Stopwatch.Frequency;
        var frames = new long[_count];
        Array.Copy(_frameTicks, frames, _count);
        Array.Sort(frames);
        var updates = new long[_count];
        Array.Copy(_updateTicks, updates, _count);
        Array.Sort(updates);
        sb.Append(inv, $"  frame ms: median {Percentile(frames, 0.5) * toMs:0.000}, p99 {Percentile(frames, 0.99) * toMs:0.000}, worst {frames[^1] * toMs:0.000}").AppendLine();
        sb.Append(inv, $"  update ms: median {Percentile(updates, 0.5) * toMs:0.000}, p99 {Percentile(updates, 0.99) * toMs:0.000}, worst {updates[^1] * toMs:0.000}").AppendLine();
        // What each frame spent after the game's own work: in a window, the driver finishing the
        // frame's drawing and showing it (the part a bare loop of the same drawing pays too).
        var presents = new long[_count];
        for (int i = 0; i < _count; i++) presents[i] = _frameTicks[i] - _updateTicks[i];
        Array.Sort(presents);
        if (presents[^1] > 0)
            sb.Append(inv, $"  present ms: median {Percentile(presents, 0.5) * toMs:0.000}, p99 {Percentile(presents, 0.99) * toMs:0.000}, worst {presents[^1] * toMs:0.000}").AppendLine();

        int worst = 0;
        for (int i = 1; i < _count; i++) if (_frameTicks[i] > _frameTicks[worst]) worst = i;
        sb.Append(inv, $"  worst frame: #{worst + 1}, {_frameTicks[worst] * toMs:0.000} ms (update {_updateTicks[worst] * toMs:0.000} ms, {_bytes[worst]} bytes), {Describe(_notes[worst])}").AppendLine();
        // The slowest frame of each kind of event, against the median: what a change costs.
        var marked = new List<long>();
        for (int n = 0; n < _noteNames.Count; n++)
        {
            int bit = 1 << n, slow = -1;
            marked.Clear();
            for (int i = 0; i < _count; i++)
            {
                if ((_notes[i] & bit) == 0) continue;
                marked.Add(_updateTicks[i]);
                if (slow < 0 || _updateTicks[i] > _updateTicks[slow]) slow = i;
            }
            if (marked.Count == 0) continue;
            var sorted = marked.ToArray();
            Array.Sort(sorted);
            sb.Append(inv, $"  {_noteNames[n]}: {sorted.Length} frames, update median {Percentile(sorted, 0.5) * toMs:0.000} ms; slowest #{slow + 1}: frame {_frameTicks[slow] * toMs:0.000} ms, update {_updateTicks[slow] * toMs:0.000} ms, {_bytes[slow]} bytes").AppendLine();
        }

        for (int c = 0; c < _counters.Length; c++)
        {
            var row = new long[_count];
            Array.Copy(_counters[c], row, _count);
            double sum = 0;
            foreach (long v in row) sum += v;
            Array.Sort(row);
            if (row[^1] == 0) continue;
            sb.Append(inv, $"  {_counterNames[c]} per frame: median {Percentile(row, 0.5)}, mean {sum / _count:0}, most {row[^1]}").AppendLine();
        }

        var bytes = new long[_count];
        Array.Copy(_bytes, bytes, _count);
        double mean = 0;
        foreach (long b in bytes) mean += b;
        mean /= _count;
        Array.Sort(bytes);
        sb.Append(inv, $"  bytes allocated per frame: median {Percentile(bytes, 0.5)}, mean {mean:0}, worst {bytes[^1]}").AppendLine();
        sb.Append(inv, $"  GC collections: gen0 {GC.CollectionCount(0) - _gcAtStart[0]}, gen1 {GC.CollectionCount(1) - _gcAtStart[1]}, gen2 {GC.CollectionCount(2) - _gcAtStart[2]}").AppendLine();

        var samples = _workingSetSamples.ToArray();
        Array.Sort(samples);
        long steady = samples.Length > 0 ? Percentile(samples, 0.5) : 0;
        long peak = Math.Max(_peakWorkingSet, PeakWorkingSet());
        sb.Append(inv, $"  memory: peak working set {peak / 1048576.0:0.0} MB, steady {steady / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB").AppendLine();
        return sb.ToString();
    }

    private string Describe(int notes)
    {
        if (notes == 0) return "a plain frame";
        var parts = new List<string>();
        for (int n = 0; n < _noteNames.Count; n++) if ((notes & (1 << n)) != 0) parts.Add(_noteNames[n]);
        return string.Join(" + ", parts);
    }

    private static long Percentile(long[] sorted, double p)
    {
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    private static long PeakWorkingSet()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            return p.PeakWorkingSet64;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or NotSupportedException)
        {
            return 0;
        }
    }
}
