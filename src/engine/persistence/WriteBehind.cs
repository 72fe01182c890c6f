namespace Riftball.Engine.Persistence;

/// <summary>
/// Writes whole files on a background thread, so that saving never stalls a frame. The newest
/// bytes handed in for each file are kept in memory and answer every read at once
/// (<see cref="Latest"/>); files are written atomically (<see cref="FileIo.WriteAtomic"/>), one
/// at a time, in the order they were first handed in; bytes handed in for a file still waiting
/// replace the waiting ones (only the newest is written). A write that fails is logged once and
/// tried again after 1, 2, 4 ... up to 30 seconds; the values stay in memory meanwhile.
/// <see cref="Flush"/> (quit, focus loss) waits until everything handed in is on the disk.
/// A crash loses at most what was handed in since the last write finished, never a whole file.
/// </summary>
public sealed class WriteBehind : IDisposable
{
    public const double MaxRetrySeconds = 30;

    private sealed class Entry
    {
        public byte[] bytes = Array.Empty<byte>();
        /// <summary>The bytes are not on the disk yet (waiting, or being written).</summary>
        public bool pending;
        public string what = "";
        public double retryGap;
        public DateTime retryAt;
        public bool failing;
        public int attempts;
    }

    private readonly FileIo _io;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _files = new(StringComparer.Ordinal);
    private readonly LinkedList<string> _queue = new();
    private readonly Thread _thread;
    private bool _stopping;
    private string? _writing;

    public WriteBehind(FileIo io, Log log)
    {
        _io = io;
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "file writer" };
        _thread.Start();
    }

    /// <summary>Hands the file's new contents to the writer; <paramref name="what"/> names the file in messages ("the record file scoreInfo.dat").</summary>
    public void Write(string fullPath, byte[] bytes, string what)
    {
        lock (_gate)
        {
            if (!_files.TryGetValue(fullPath, out var entry)) _files[fullPath] = entry = new Entry();
            entry.bytes = bytes;
            entry.what = what;
            // Waiting already: its place in the order stays, only the bytes change.
            if (!_queue.Contains(fullPath)) _queue.AddLast(fullPath);
            entry.pending = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Keeps contents just read from the disk as the file's newest, unless newer ones were handed in (nothing is written).</summary>
    public void Remember(string fullPath, byte[] bytes)
    {
        lock (_gate)
            if (!_files.ContainsKey(fullPath)) _files[fullPath] = new Entry { bytes = bytes };
    }

    /// <summary>The newest contents of the file this run (handed in, or read and remembered), or null.</summary>
    public byte[]? Latest(string fullPath)
    {
        lock (_gate) return _files.TryGetValue(fullPath, out var entry) ? entry.bytes : null;
    }

    /// <summary>Whether some file handed in is not on the disk yet.</summary>
    public bool HasPending
    {
        get { lock (_gate) return _queue.Count > 0 || _writing != null; }
    }

    /// <summary>
    /// Waits until every file handed in is written. Files whose writes keep failing are tried once
    /// more now and then left in memory: returns false when such a file remains.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            var attemptsAtStart = new Dictionary<Entry, int>();
            foreach (var entry in _files.Values)
            {
                if (entry.failing) entry.retryAt = DateTime.MinValue;
                attemptsAtStart[entry] = entry.attempts;
            }
            Monitor.PulseAll(_gate);
            while (true)
            {
                bool waiting = _writing != null;
                foreach (string path in _queue)
                {
                    var entry = _files[path];
                    if (!entry.failing || entry.attempts == attemptsAtStart.GetValueOrDefault(entry)) { waiting = true; break; }
                }
                if (!waiting) return _queue.Count == 0;
                Monitor.Wait(_gate, 100);
            }
        }
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            string what;
            lock (_gate)
            {
                LinkedListNode<string>? next;
                while ((next = NextDue()) == null)
                {
                    if (_stopping) return;
                    Monitor.Wait(_gate, _queue.Count > 0 ? 50 : Timeout.Infinite);
                }
                path = next.Value;
                _queue.Remove(next);
                var entry = _files[path];
                bytes = entry.bytes;
                what = entry.what;
                _writing = path;
            }

            Exception? failure = null;
            try { _io.WriteAtomic(path, bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e; }

            lock (_gate)
            {
                _writing = null;
                var entry = _files[path];
                entry.attempts++;
                bool newer = !ReferenceEquals(entry.bytes, bytes);
                if (failure == null)
                {
                    if (entry.failing) _log.Info($"{what} is written again");
                    entry.failing = false;
                    entry.retryGap = 0;
                    if (!newer) entry.pending = false;
                }
                else
                {
                    if (!entry.failing)
                        _log.Error($"could not write {what} ({failure.Message}); the previous file is kept and the new contents stay in memory, to be written again");
                    entry.failing = true;
                    entry.retryGap = Math.Clamp(entry.retryGap * 2, 1, MaxRetrySeconds);
                    entry.retryAt = DateTime.UtcNow.AddSeconds(entry.retryGap);
                }
                // This write failed: the file waits again (newer bytes handed in meanwhile queued it already).
                if (failure != null && !_queue.Contains(path)) _queue.AddLast(path);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private LinkedListNode<string>? NextDue()
    {
        var now = DateTime.UtcNow;
        for (var node = _queue.First; node != null; node = node.Next)
        {
            var entry = _files[node.Value];
            if (!entry.failing || entry.retryAt <= now) return node;
        }
        return null;
    }
}
