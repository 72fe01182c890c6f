using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Riftball.Engine.Persistence;

/// <summary>
/// The stored settings: a flat key/value store of 32-bit integers and strings, kept in one
/// JSON file. Writes mark the store dirty; <see cref="Flush"/> (called by the runtime at the end
/// of every frame and on quit) rewrites the file atomically.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly FileIo _io;
    // Set when the file exists but could not be read (or was damaged and could not be moved
    // aside): the game goes on with the values in memory and never writes over the file.
    private bool _untouchable;
    private readonly bool _readOnly;
    private int _retryGap;
    private int _callsToSkip;

    public bool IsDirty { get; private set; }

    /// <summary>
    /// When set, <see cref="Flush"/> hands the file to this background writer instead of writing it
    /// on the caller's thread (the writer then keeps trying after a failed write).
    /// </summary>
    public WriteBehind? writer;

    /// <summary>An in-memory store (tests, or when no data folder is wanted).</summary>
    public SettingsStore(Log log) { _log = log; _io = new FileIo(); }

    /// <param name="readOnly">
    /// Only look (the <c>--print-saves</c> listing): a damaged file is reported in
    /// <see cref="problem"/> and left where it is, and nothing is ever written.
    /// </param>
    public SettingsStore(string path, Log log, FileIo? io = null, bool readOnly = false)
    {
        _path = path;
        _log = log;
        _io = io ?? new FileIo();
        _untouchable = readOnly;
        _readOnly = readOnly;
        Load();
    }

    /// <summary>What was wrong with the file when it was read (damaged or unreadable), or null.</summary>
    public string? problem { get; private set; }

    /// <summary>True when the file could not be read and is left untouched this run.</summary>
    public bool IsUntouchable => _untouchable;

    public string? FilePath => _path;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out string? old) && old == value) return;
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>Every stored key with its value (an int or a string), in key order.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries() =>
        _ints.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))
            .Concat(_strings.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)))
            .OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>
    /// Writes the file when something changed. A failed write keeps every value in memory, says
    /// so once, and is tried again after 1, 2, 4 ... up to <see cref="MaxRetryGap"/> calls, so a
    /// full disk or a read-only folder costs neither a log line nor a write attempt per frame.
    /// <paramref name="force"/> (pause and quit) tries at once whatever the wait.
    /// </summary>
    public void Flush(bool force = false)
    {
        if (!IsDirty || _path == null) { IsDirty = false; return; }
        if (_untouchable) return;
        if (_callsToSkip > 0 && !force) { _callsToSkip--; return; }
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var p in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[p.Key] = p.Value;
        var strings = new JsonObject();
        foreach (var p in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[p.Key] = p.Value;
        root["ints"] = ints;
        root["strings"] = strings;
        byte[] bytes = Encoding.UTF8.GetBytes(root.ToJsonString(WriteOptions));
        if (writer != null)
        {
            writer.Write(_path, bytes, $"the settings file {_path}");
            IsDirty = false;
            return;
        }
        try
        {
            _io.WriteAtomic(_path, bytes);
            IsDirty = false;
            if (_retryGap > 0) _log.Info($"the settings file {_path} is written again");
            _retryGap = 0;
            _callsToSkip = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty: a later flush tries again.
            if (_retryGap == 0)
                _log.Error($"could not write the settings file {_path} ({e.Message}); the settings are kept in memory and the write is tried again");
            _retryGap = Math.Clamp(_retryGap * 2, 1, MaxRetryGap);
            _callsToSkip = _retryGap;
        }
    }

    /// <summary>The longest wait between two attempts after failed writes, in flush calls (frames).</summary>
    public const int MaxRetryGap = 1024;

    /// <summary>Files larger than this are not settings the game wrote.</summary>
    public const long MaxFileBytes = 4L << 20;

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    private void Load()
    {
        if (_path == null || !_io.Exists(_path)) return;
        byte[]? bytes;
        try
        {
            bytes = _io.ReadAllBytes(_path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, just out of reach: never write over what it may hold.
            _untouchable = true;
            problem = $"it could not be read: {e.Message}";
            if (_readOnly) return;
            _log.Warn($"the settings file {_path} could not be read ({e.Message}); starting from defaults and leaving the file untouched, so settings changed now are not kept");
            return;
        }
        try
        {
            if (bytes == null) throw new FormatException($"it is larger than {MaxFileBytes} bytes");
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            _ints.Clear();
            _strings.Clear();
            problem = $"it is damaged: {LogText.Escape(e.Message)}";
            if (_readOnly) return;
            string? aside = null;
            try { aside = _io.KeepAside(_path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            // A damaged file that could not be moved is left alone rather than written over.
            if (aside == null) _untouchable = true;
            _log.Warn($"the settings file {_path} is damaged ({LogText.Escape(e.Message)}); "
                      + (aside != null ? $"kept aside as {Path.GetFileName(aside)}, starting from defaults" : "it could not be moved aside, so it is left untouched and the game starts from defaults"));
        }
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> body = bytes;
        if (body.StartsWith(Utf8Bom)) body = body[Utf8Bom.Length..];
        if (LogText.FindInvalidUtf8(body) is int bad)
            throw new FormatException($"invalid UTF-8 at byte {bad + (bytes.Length - body.Length)}");
        var root = JsonNode.Parse(body, documentOptions: ParseOptions) as JsonObject
                   ?? throw new FormatException("the file does not hold a JSON object");
        if (Section(root, "ints") is JsonObject ints)
            foreach (var p in ints)
                _ints[p.Key] = p.Value is JsonValue v && v.TryGetValue(out int i) ? i
                    : throw new FormatException($"the int setting \"{p.Key}\" holds {Describe(p.Value)}, not a 32-bit whole number");
        if (Section(root, "strings") is JsonObject strings)
            foreach (var p in strings)
                _strings[p.Key] = p.Value is JsonValue v && v.TryGetValue(out string? t) ? t
                    : throw new FormatException($"the string setting \"{p.Key}\" holds {Describe(p.Value)}, not text");
    }

    private JsonObject? Section(JsonObject root, string name)
    {
        JsonNode? node = root[name];
        if (node == null || node is JsonObject) return node as JsonObject;
        _log.Warn($"the settings file {_path}: the section \"{name}\" is {Describe(node)}, not an object, and is ignored");
        return null;
    }

    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "a list",
        JsonObject => "an object",
        _ => node.GetValueKind() switch
        {
            JsonValueKind.String => "text",
            JsonValueKind.Number => $"the number {node.ToJsonString()}",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "a value",
        },
    };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
}
