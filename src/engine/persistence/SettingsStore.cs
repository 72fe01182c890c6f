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

    public bool IsDirty { get; private set; }

    /// <summary>An in-memory store (tests, or when no data folder is wanted).</summary>
    public SettingsStore(Log log) { _log = log; }

    public SettingsStore(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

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

    public void Flush()
    {
        if (!IsDirty || _path == null) { IsDirty = false; return; }
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var p in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[p.Key] = p.Value;
        var strings = new JsonObject();
        foreach (var p in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[p.Key] = p.Value;
        root["ints"] = ints;
        root["strings"] = strings;
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty: the next flush tries again.
            _log.Error($"could not write the settings file {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new FormatException("the file does not hold a JSON object");
            if (root["ints"] is JsonObject ints)
                foreach (var p in ints) _ints[p.Key] = p.Value!.GetValue<int>();
            if (root["strings"] is JsonObject strings)
                foreach (var p in strings) _strings[p.Key] = p.Value!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or IOException)
        {
            _ints.Clear();
            _strings.Clear();
            string? aside = null;
            try { aside = AtomicFile.KeepAside(_path); } catch (IOException) { }
            _log.Warn($"the settings file {_path} could not be read ({e.Message}); kept aside as {aside ?? "(could not move)"}, starting from defaults");
        }
    }
}
