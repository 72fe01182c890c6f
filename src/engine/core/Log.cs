using System.Runtime.CompilerServices;
using System.Text;

namespace Riftball.Engine;

/// <summary>Log levels, most talkative first. Debug (per-step traces) is off unless asked for.</summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2, None = 3 }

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

    public void Debug(string message) { if (IsEnabled(LogLevel.Debug)) Write(LogLevel.Debug, message); }
    public void Info(string message) { if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, message); }
    public void Warn(string message) { if (IsEnabled(LogLevel.Warning)) Write(LogLevel.Warning, message); }
    public void Error(string message) { if (IsEnabled(LogLevel.Error)) Write(LogLevel.Error, message); }

    /// <summary>Information with interpolation: formatted only when information lines are on.</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LevelMessage<InfoLevel> message)
    { if (message.Enabled) Write(LogLevel.Info, message.ToStringAndClear()); }

    /// <summary>Debug traces with interpolation: formatted only when debug lines are on, so a per-step trace costs nothing otherwise.</summary>
    public void Debug([InterpolatedStringHandlerArgument("")] ref LevelMessage<DebugLevel> message)
    { if (message.Enabled) Write(LogLevel.Debug, message.ToStringAndClear()); }

    /// <summary>Parses a level name as the command line gives it ("error", "warning", "info", "debug").</summary>
    public static bool TryParseLevel(string? text, out LogLevel level)
    {
        switch (text?.ToLowerInvariant())
        {
            case "error": level = LogLevel.Error; return true;
            case "warning": case "warn": level = LogLevel.Warning; return true;
            case "info": level = LogLevel.Info; return true;
            case "debug": level = LogLevel.Debug; return true;
            default: level = LogLevel.Info; return false;
        }
    }

    private void Write(LogLevel l, string message)
    {
        string tag = l switch { LogLevel.Debug => "debug", LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        string line = $"{tag}: {message}";
        lock (_gate)
        {
            _captured?.Add(line);
            if (writeToStandardError && l >= standardErrorLevel) Console.Error.WriteLine(line);
            if (_file == null) return;
            try
            {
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
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUpFile(e);
            }
        }
    }

    /// <summary>
    /// A log that cannot be written (a full disk, a removed folder) must never take the game
    /// down: say so once on standard error and go on without the file.
    /// </summary>
    private void GiveUpFile(Exception e)
    {
        StreamWriter? file = _file;
        _file = null;
        string line = $"warning: the log file {_filePath} cannot be written ({e.Message}); going on without it";
        _captured?.Add(line);
        if (writeToStandardError)
            try { Console.Error.WriteLine(line); } catch (IOException) { }
        // Disposing flushes what is buffered, which fails the same way; the handle is released regardless.
        try { file?.Dispose(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private void RollOver()
    {
        if (_filePath == null) return;
        _file!.Flush();
        _file.Dispose();
        _file = null;
        try { File.Move(_filePath, _filePath + ".1", overwrite: true); } catch (IOException) { }
        _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _file = null;
        }
    }

    /// <summary>Names the level an interpolated message is formatted for.</summary>
    public interface ILevel { static abstract LogLevel Level { get; } }
    public readonly struct InfoLevel : ILevel { public static LogLevel Level => LogLevel.Info; }
    public readonly struct DebugLevel : ILevel { public static LogLevel Level => LogLevel.Debug; }

    /// <summary>An interpolated message that is only formatted when its level is on.</summary>
    [InterpolatedStringHandler]
    public ref struct LevelMessage<TLevel> where TLevel : struct, ILevel
    {
        private DefaultInterpolatedStringHandler _inner;
        public readonly bool Enabled;

        public LevelMessage(int literalLength, int formattedCount, Log log, out bool isEnabled)
        {
            Enabled = isEnabled = log.IsEnabled(TLevel.Level);
            _inner = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string s) => _inner.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
        public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
        internal string ToStringAndClear() => _inner.ToStringAndClear();
    }
}
