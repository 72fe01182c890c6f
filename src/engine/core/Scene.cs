namespace Riftball.Engine;

/// <summary>A named set of root objects with the indexes that make finds cheap.</summary>
public sealed class Scene
{
    public readonly string name;
    public readonly Runtime runtime;
    internal readonly List<GameObject> roots = new();
    internal readonly SceneIndex index = new();
    public bool unloaded { get; internal set; }

    internal Scene(Runtime runtime, string name) { this.runtime = runtime; this.name = name; }

    public IReadOnlyList<GameObject> rootObjects => roots;

    public override string ToString() => name;
}

/// <summary>
/// Per-scene lookups: active objects by tag, all objects by name, live components by type
/// (registered under every class up the chain, so a find by base class works too).
/// Lists keep insertion order, so "the first" is the oldest, as a scan would give.
/// </summary>
internal sealed class SceneIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> _byType = new();

    public void AddObject(GameObject go)
    {
        Get(_byName, go.name).Add(go);
        if (go.activeInHierarchy) AddTagged(go);
        foreach (var c in go.components) if (!c.destroyed) AddComponent(c);
    }

    public void RemoveObject(GameObject go)
    {
        if (_byName.TryGetValue(go.name, out var named)) named.Remove(go);
        RemoveTagged(go);
        foreach (var c in go.components) RemoveComponent(c);
    }

    public void Rename(GameObject go, string oldName, string newName)
    {
        if (_byName.TryGetValue(oldName, out var list)) list.Remove(go);
        Get(_byName, newName).Add(go);
    }

    public void AddTagged(GameObject go)
    {
        if (go.tag == GameObject.Untagged) return;
        var list = Get(_byTag, go.tag);
        if (!list.Contains(go)) list.Add(go);
    }

    public void RemoveTagged(GameObject go)
    {
        if (_byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
    }

    public void AddComponent(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            if (!_byType.TryGetValue(t, out var list)) _byType[t] = list = new List<Component>();
            list.Add(c);
            if (t == typeof(Component)) break;
        }
    }

    public void RemoveComponent(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            if (_byType.TryGetValue(t, out var list)) list.Remove(c);
            if (t == typeof(Component)) break;
        }
    }

    // Concrete lists (not interfaces) so callers' foreach loops use the struct enumerator and allocate nothing.
    private static readonly List<GameObject> NoObjects = new();
    private static readonly List<Component> NoComponents = new();

    public List<GameObject> Tagged(string tag) => _byTag.TryGetValue(tag, out var list) ? list : NoObjects;

    public List<GameObject> Named(string name) => _byName.TryGetValue(name, out var list) ? list : NoObjects;

    public List<Component> OfType(Type type) => _byType.TryGetValue(type, out var list) ? list : NoComponents;

    private static List<GameObject> Get(Dictionary<string, List<GameObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>();
        return list;
    }
}
