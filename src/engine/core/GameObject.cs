namespace Riftball.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Objects are made through <see cref="Runtime.CreateObject"/> or by building a template.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    public readonly Runtime runtime;
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    private string _name;
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Counts the times the object went from active to inactive in the hierarchy; a sequence started before a deactivation stops.</summary>
    internal int deactivationCount;
    internal bool destroyPending;

    public Scene scene { get; private set; }
    public bool destroyed { get; internal set; }

    internal GameObject(Runtime runtime, Scene scene, string name)
    {
        this.runtime = runtime;
        this.scene = scene;
        _name = name;
        transform = new Transform(this);
    }

    public string name
    {
        get => _name;
        set { if (_name == value) return; scene.index.Rename(this, _name, value); _name = value; }
    }

    public string tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (_tag == value) return;
            if (_activeInHierarchy) scene.index.RemoveTagged(this);
            _tag = value;
            if (_activeInHierarchy) scene.index.AddTagged(this);
        }
    }

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            _layer = value;
            runtime.physics.OnLayerChanged(this);
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool CompareTag(string t) => _tag == t;

    /// <summary>True while the object exists and has not been destroyed (a pending destroy still counts as alive until the frame ends).</summary>
    public bool alive => !destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made elsewhere (for example by a template with its fields already set).</summary>
    public Component AddComponent(Component component)
    {
        if (component.gameObject != null) throw new InvalidOperationException("the component already belongs to an object");
        component.gameObject = this;
        components.Add(component);
        scene.index.AddComponent(component);
        runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IReadOnlyList<Component> GetAllComponents() => components;

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged(bool wasActive)
    {
        _ = wasActive;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = transform.parent == null || transform.parent.gameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !destroyed;
        if (now == _activeInHierarchy)
        {
            // Children may still differ (for example after a reparent), so look at them.
            foreach (var child in transform.children) child.gameObject.RefreshActiveInHierarchy();
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            scene.index.AddTagged(this);
            runtime.OnObjectActivated(this);
        }
        else
        {
            deactivationCount++;
            scene.index.RemoveTagged(this);
            runtime.OnObjectDeactivated(this);
        }
        foreach (var child in transform.children) child.gameObject.RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene target)
    {
        if (target == scene) return;
        var old = scene;
        old.index.RemoveObject(this);
        if (transform.parent == null) old.roots.Remove(this);
        scene = target;
        target.index.AddObject(this);
        if (transform.parent == null) target.roots.Add(this);
        foreach (var child in transform.children) child.gameObject.MoveToScene(target);
    }

    /// <summary>Sets the raw active state while the runtime builds or tears down objects.</summary>
    internal void ForceInactive()
    {
        if (_activeInHierarchy) scene.index.RemoveTagged(this);
        _activeInHierarchy = false;
        runtime.objectsGone++;
    }

    public override string ToString() => _name;

    /// <summary>The object's path from its root, for messages ("Canvas/Panel/Button").</summary>
    public string path => transform.parent == null ? _name : transform.parent.gameObject.path + "/" + _name;
}
