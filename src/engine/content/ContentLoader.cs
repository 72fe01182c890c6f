using System.Reflection;
using System.Text.Json;
using Riftball.Engine.Audio;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Content;

/// <summary>
/// Reads templates and scenes from JSON content files (comments and trailing commas allowed) and
/// compiles them once into <see cref="DataTemplate"/> and <see cref="SceneData"/>. It knows which
/// component classes exist (registered assemblies), which layer names stand for which numbers, which
/// asset kinds data may name (<see cref="Sprite"/>, <see cref="AudioClip"/>, <see cref="AudioMixer"/> and "Mixer/Group" for an <see cref="AudioMixerGroup"/> from the start) and which scene settings exist.
/// Register everything before reading files: a file is checked against what is known when it is read.
/// </summary>
public sealed class ContentLoader
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _componentsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _componentsByFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, AssetKind> _assetKinds = new();
    private readonly Dictionary<string, SceneSetting> _sceneSettings = new(StringComparer.Ordinal);

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    public ContentLoader()
    {
        RegisterAssembly(typeof(Component).Assembly);
        RegisterAssetKind<Sprite>();
        RegisterAssetKind<AudioClip>();
        RegisterAssetKind<AudioMixer>();
        // A mixer group is written "Mixer/Group", the mixer being an asset.
        _assetKinds[typeof(AudioMixerGroup)] = new AssetKind(typeof(AudioMixerGroup),
            static (runtime, name) => FindMixerGroup(runtime.assets, name), static (assets, name) => FindMixerGroup(assets, name) != null, null);
    }

    private static AudioMixerGroup? FindMixerGroup(AssetRegistry assets, string name)
    {
        int slash = name.IndexOf('/');
        if (slash <= 0) return null;
        return assets.TryGet<AudioMixer>(name[..slash])?.FindGroup(name[(slash + 1)..]);
    }

    /// <summary>Makes the component classes of an assembly available to "type" by their class name.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
            // Public and internal classes are content's to use; private helpers nested in other classes are not.
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            if (type.IsNested && !(type.IsNestedPublic || type.IsNestedAssembly)) continue;
            if (!_componentsByName.TryGetValue(type.Name, out var list)) _componentsByName[type.Name] = list = new List<Type>();
            list.Add(type);
            if (type.FullName != null) _componentsByFullName[type.FullName] = type;
        }
    }

    /// <summary>Lets data write a layer by name ("layer": "Enemies") as well as by number.</summary>
    public void RegisterLayer(string name, int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        _layers[name] = layer;
    }

    /// <summary>Lets fields of type <typeparamref name="T"/> name an asset: the value is looked up with <see cref="AssetRegistry.TryGet{T}"/>.</summary>
    public void RegisterAssetKind<T>() where T : class =>
        _assetKinds[typeof(T)] = new AssetKind(typeof(T), static (runtime, name) => runtime.assets.TryGet<T>(name), static (assets, name) => assets.Has<T>(name), null);

    /// <summary>
    /// Lets fields of type <typeparamref name="T"/> name something the runtime holds outside its assets
    /// (a mixer group, say): <paramref name="find"/> looks it up when an object is built (null: no such
    /// name), <paramref name="exists"/> lets <see cref="ContentSet.Validate(Runtime)"/> check names at start-up.
    /// </summary>
    public void RegisterNamedKind<T>(Func<Runtime, string, T?> find, Func<Runtime, string, bool>? exists = null) where T : class =>
        _assetKinds[typeof(T)] = new AssetKind(typeof(T), (runtime, name) => find(runtime, name), null, exists);

    /// <summary>
    /// A scene-level setting: <c>"settings": { "key": value }</c> in a scene file. The value is converted
    /// like a field of type <typeparamref name="T"/> and applied before the scene's objects are built.
    /// </summary>
    public void RegisterSceneSetting<T>(string key, Action<Runtime, T> apply) =>
        _sceneSettings[key] = new SceneSetting(key, typeof(T), (runtime, value) => apply(runtime, (T)value!));

    public IEnumerable<string> layerNames => _layers.Keys;

    // --- reading ------------------------------------------------------------------------------

    /// <summary>Compiles a template from JSON text. <paramref name="file"/> names it in messages; the name defaults to the root's "name".</summary>
    public DataTemplate ParseTemplate(string json, string file, string? name = null)
    {
        var errors = new List<ContentException>();
        var template = TryParseTemplate(json, file, name, errors);
        if (errors.Count > 0) throw errors[0];
        return template!;
    }

    public SceneData ParseScene(string json, string file, string? name = null)
    {
        var errors = new List<ContentException>();
        var scene = TryParseScene(json, file, name, errors);
        if (errors.Count > 0) throw errors[0];
        return scene!;
    }

    /// <summary>Reads a template file; it is named by its root's "name" or else by the file name.</summary>
    public DataTemplate LoadTemplate(string path) => ParseTemplate(ReadFile(path), path);

    public SceneData LoadScene(string path) => ParseScene(ReadFile(path), path, null);

    private static string ReadFile(string path) => ReadText(path, path);

    /// <summary>
    /// A content file's text. Bytes that are not UTF-8 are refused with their position rather than
    /// quietly turned into replacement characters in names and texts.
    /// </summary>
    public static string ReadText(string path, string label)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(label, "", "", $"cannot be read: {e.Message}", e);
        }
        return DecodeText(bytes, label);
    }

    /// <summary>UTF-8 text (a leading byte-order mark allowed); anything else is a mistake naming the byte.</summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes, string label)
    {
        int start = bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        if (LogText.FindInvalidUtf8(bytes[start..]) is int bad)
            throw new ContentException(label, "", "", $"invalid UTF-8 at byte {start + bad}");
        return System.Text.Encoding.UTF8.GetString(bytes[start..]);
    }

    /// <summary>
    /// Collects every mistake instead of stopping at the first. Returns null when the file cannot be read
    /// as a template at all; a template returned while mistakes were added is for checking only, never for use.
    /// </summary>
    internal DataTemplate? TryParseTemplate(string json, string file, string? fallbackName, List<ContentException> errors)
    {
        using var document = Parse(json, file, errors);
        if (document == null) return null;
        return new FileCompiler(this, file, errors).CompileTemplate(document.RootElement, fallbackName ?? Path.GetFileNameWithoutExtension(file));
    }

    internal SceneData? TryParseScene(string json, string file, string? fallbackName, List<ContentException> errors)
    {
        using var document = Parse(json, file, errors);
        if (document == null) return null;
        return new FileCompiler(this, file, errors).CompileScene(document.RootElement, fallbackName ?? Path.GetFileNameWithoutExtension(file));
    }

    private static JsonDocument? Parse(string json, string file, List<ContentException> errors)
    {
        try { return JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e)
        {
            // System.Text.Json counts lines and columns from 0.
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : "";
            string detail = e.Message;
            int cut = detail.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) detail = detail[..cut].TrimEnd(' ', '.');
            errors.Add(new ContentException(file, "", "", $"malformed JSON at {where}{detail}", e));
            return null;
        }
    }

    // --- lookups the compiler uses --------------------------------------------------------------

    internal Type FindComponentType(string name, ContentLocation location)
    {
        if (_componentsByFullName.TryGetValue(name, out var full)) return full;
        if (_componentsByName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            throw location.Error($"component type \"{name}\" is ambiguous: write one of {string.Join(", ", list.Select(t => t.FullName))}");
        }
        throw location.Error($"unknown component type \"{name}\"{ContentTypes.Hint(name, _componentsByName.Keys)}");
    }

    internal bool TryFindLayer(string name, out int layer) => _layers.TryGetValue(name, out layer);

    internal AssetKind? FindAssetKind(Type type) => _assetKinds.TryGetValue(type, out var kind) ? kind : null;

    internal SceneSetting? FindSceneSetting(string key) => _sceneSettings.TryGetValue(key, out var s) ? s : null;

    internal IEnumerable<string> sceneSettingKeys => _sceneSettings.Keys;
}
