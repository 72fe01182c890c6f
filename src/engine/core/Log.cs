using System.Runtime.CompilerServices;
using System.Text;

namespace Riftball.Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2, None = 3 }

/// <summary>
/// Plain-text log lines to standard error and to a size-capped file. Interpolated messages
/// below the chosen level are never formatted: the handler sees the level first and bails out.
/// </summary>
public sealed class Log : IDisposable
{
    public LogLevel level = LogLevel.Info;
    /// <summary>When the file passes this size it is rolled over to "name.1" and started again.</summary>
    public long maxFileBytes = 1 << 20;
    public bool writeToStandardError = true;
    /// <summary>Lines below this level go to the file only, so a chatty information log does not flood the terminal.</summary>
    public LogLevel standardErrorLevel = LogLevel.Info;

    private StreamWriter? _file;
    private string? _filePath;
    private readonly object _gate = new();
    private readonly List<string>? _captured;
    private long _lastFlush;

    public Log(LogLevel level = LogLevel.Info, bool capture = false)
    {
        this.level = level;
        if (capture) _captured = new List<string>();
    }

    /// <summary>Lines kept in memory when the log was made with capture on (tests read them).</summary>
    public IReadOnlyList<string> Captured => _captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    public bool IsEnabled(LogLevel l) => l >= level && l != LogLevel.None;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _filePath = path;
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        }
    }

    public void Info(string message) { if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, message); }
    public void Warn(string message) { if (IsEnabled(LogLevel.Warning)) Write(LogLevel.Warning, message); }
    public void Error(string message) { if (IsEnabled(LogLevel.Error)) Write(LogLevel.Error, message); }

    /// <summary>Information with interpolation: formatted only when information lines are on.</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref InfoMessage message)
    { if (message.Enabled) Write(LogLevel.Info, message.ToStringAndClear()); }

    private void Write(LogLevel l, string message)
    {
        string tag = l switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        string line = $"{tag}: {message}";
        lock (_gate)
        {
            _captured?.Add(line);
            if (writeToStandardError && l >= standardErrorLevel) Console.Error.WriteLine(line);
            if (_file == null) return;
            _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
            // Information lines are flushed in batches (at most half a second late); warnings and errors at once.
            long now = Environment.TickCount64;
            if (l >= LogLevel.Warning || now - _lastFlush > 500)
            {
                _file.Flush();
                _lastFlush = now;
            }
            if (_file.BaseStream.Length > maxFileBytes) RollOver();
        }
    }

    private void RollOver()
    {
        if (_filePath == null) return;
        _file!.Flush();
        _file.Dispose();
        try { File.Move(_filePath, _filePath + ".1", overwrite: true); } catch (IOException) { }
        _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }

    [InterpolatedStringHandler]
    public ref struct InfoMessage
    {
        private DefaultInterpolatedStringHandler _inner;
        public readonly bool Enabled;

        public InfoMessage(int literalLength, int formattedCount, Log log, out bool isEnabled)
        {
            Enabled = isEnabled = log.IsEnabled(LogLevel.Info);
            _inner = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string s) => _inner.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
        public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
        internal string ToStringAndClear() => _inner.ToStringAndClear();
    }
}
