using System.Numerics;

namespace Riftball.Engine;

/// <summary>
/// Something that builds a tree of scene objects: a template loaded from content data, or one
/// written in code. <see cref="Runtime.Instantiate(ObjectTemplate, Transform?)"/> builds it inside a
/// build scope, so every component's fields are set before any Awake runs.
/// </summary>
public abstract class ObjectTemplate
{
    public readonly string name;

    protected ObjectTemplate(string name) { this.name = name; }

    /// <summary>Creates the object tree under <paramref name="parent"/> (or at the scene root) and returns its root.</summary>
    protected internal abstract GameObject Build(Runtime runtime, Transform? parent);

    public override string ToString() => name;
}

/// <summary>A template written in code.</summary>
public sealed class CodeTemplate : ObjectTemplate
{
    private readonly Func<Runtime, Transform?, GameObject> _build;

    public CodeTemplate(string name, Func<Runtime, Transform?, GameObject> build) : base(name) { _build = build; }

    protected internal override GameObject Build(Runtime runtime, Transform? parent) => _build(runtime, parent);
}

/// <summary>Named assets (sprites, clips, fonts, templates) made on first use by registered factories.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(Type, string), object> _made = new();
    private readonly Dictionary<(Type, string), Func<object>> _factories = new();
    // Assets started on workers by MakeAhead; the thread that owns the registry takes them over.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), AheadAsset> _ahead = new();

    /// <summary>The traced outlines of these sprites, shared by every runtime that shares this art.</summary>
    public readonly Physics.SpriteOutlineCache outlines;

    /// <param name="outlines">
    /// Another registry's outlines, for a runtime whose sprites are its own but whose pictures are
    /// painted once per process (their traces are then made once); null gives this registry its own.
    /// </param>
    public AssetRegistry(Physics.SpriteOutlineCache? outlines = null) => this.outlines = outlines ?? new();

    public void Register<T>(string name, Func<T> factory) where T : class
    {
        _ahead.TryRemove((typeof(T), name), out _);
        _factories[(typeof(T), name)] = factory;
    }

    public void Add<T>(string name, T asset) where T : class
    {
        _ahead.TryRemove((typeof(T), name), out _);
        _made[(typeof(T), name)] = asset;
    }

    public bool Has<T>(string name) => _made.ContainsKey((typeof(T), name)) || _factories.ContainsKey((typeof(T), name));

    public T? TryGet<T>(string name) where T : class
    {
        var key = (typeof(T), name);
        if (_made.TryGetValue(key, out var made)) return (T)made;
        T asset;
        if (_ahead.TryRemove(key, out var making)) asset = (T)making.MakeOrWait();
        else if (_factories.TryGetValue(key, out var factory)) asset = (T)factory();
        else return null;
        _made[key] = asset;
        return asset;
    }

    /// <summary>
    /// Starts making the named assets of kind <typeparamref name="T"/> on worker threads, each on its
    /// own, so a scene about to be built finds them made (its first <see cref="TryGet{T}"/> of one
    /// still being made waits for it). Only for kinds whose factories are pure: they touch no
    /// runtime and no registry and draw no random numbers, so the asset is the same whichever
    /// thread makes it and when. Names already made, being made or unknown are passed over.
    /// </summary>
    /// <param name="workers">
    /// At most this many made at once, in name order: work that is not urgent leaves the other
    /// cores to the frames being drawn meanwhile. An asset asked for before a worker reached it is
    /// made by the thread that asks, which never waits behind the others.
    /// </param>
    public void MakeAhead<T>(IEnumerable<string> names, int workers = int.MaxValue) where T : class
    {
        if (workers < 1) throw new ArgumentOutOfRangeException(nameof(workers), "at least one worker makes the assets");
        var queue = new System.Collections.Concurrent.ConcurrentQueue<AheadAsset>();
        foreach (string name in names)
        {
            var key = (typeof(T), name);
            if (_made.ContainsKey(key) || _ahead.ContainsKey(key) || !_factories.TryGetValue(key, out var factory)) continue;
            var ahead = new AheadAsset(factory);
            _ahead[key] = ahead;
            queue.Enqueue(ahead);
        }
        for (int i = Math.Min(workers, queue.Count); i > 0; i--)
            Task.Run(() =>
            {
                while (queue.TryDequeue(out var next)) next.Make();
            });
    }

    /// <summary>
    /// Waits until every asset started by <see cref="MakeAhead{T}"/> is made (one that failed says so
    /// when it is taken), making those no worker has reached yet on this thread.
    /// </summary>
    public void WaitForAhead()
    {
        foreach (var making in _ahead.Values) making.MakeOrWaitQuietly();
    }

    /// <summary>One asset of <see cref="MakeAhead{T}"/>: made once, by a worker or by the first thread that needs it first.</summary>
    private sealed class AheadAsset
    {
        private readonly Func<object> _factory;
        private readonly TaskCompletionSource<object> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _claimed;

        public AheadAsset(Func<object> factory) => _factory = factory;

        public Task<object> done => _done.Task;

        /// <summary>Makes the asset unless another thread has begun it.</summary>
        public void Make()
        {
            if (Interlocked.Exchange(ref _claimed, 1) != 0) return;
            try { _done.SetResult(_factory()); }
            catch (Exception e) { _done.SetException(e); }
        }

        public object MakeOrWait()
        {
            Make();
            return _done.Task.GetAwaiter().GetResult();
        }

        public void MakeOrWaitQuietly()
        {
            Make();
            ((IAsyncResult)_done.Task).AsyncWaitHandle.WaitOne();
        }
    }

    /// <summary>
    /// An asset already made, or one that <see cref="MakeAhead{T}"/> has finished making (taken
    /// over here): never runs its factory and never waits.
    /// </summary>
    public T? TryGetReady<T>(string name) where T : class
    {
        var key = (typeof(T), name);
        if (_made.TryGetValue(key, out var made)) return (T)made;
        if (!_ahead.TryGetValue(key, out var making) || !making.done.IsCompletedSuccessfully) return null;
        _ahead.TryRemove(key, out _);
        _made[key] = making.done.Result;
        return (T)making.done.Result;
    }

    /// <summary>An asset already made (or added), never running its factory.</summary>
    public T? TryGetMade<T>(string name) where T : class =>
        _made.TryGetValue((typeof(T), name), out var made) ? (T)made : null;

    public T Get<T>(string name) where T : class =>
        TryGet<T>(name) ?? throw new KeyNotFoundException($"no {typeof(T).Name} named '{name}'");

    /// <summary>
    /// A registry of its own that starts with everything this one holds: the assets made so far are
    /// shared (the same objects), the factories are kept for the rest. Reading this registry from
    /// several threads at once is safe while nobody adds to it, so a tool can paint the art once and
    /// give each of its runtimes a copy.
    /// </summary>
    public AssetRegistry Copy()
    {
        var copy = new AssetRegistry();
        foreach (var (key, made) in _made) copy._made[key] = made;
        foreach (var (key, factory) in _factories) copy._factories[key] = factory;
        return copy;
    }

    public IEnumerable<string> Names<T>() =>
        _factories.Keys.Concat(_made.Keys).Where(k => k.Item1 == typeof(T)).Select(k => k.Item2).Distinct().OrderBy(n => n, StringComparer.Ordinal);
}

/// <summary>Where scenes come from: a builder per scene name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AssetRegistry, IEnumerable<(Type kind, string name)>>> _assetLists = new(StringComparer.Ordinal);

    public void Register(string sceneName, Action<Runtime> build)
    {
        _builders[sceneName] = build;
        _assetLists.Remove(sceneName);
    }

    /// <summary>A scene that can also say which named assets building it asks for (a scene read from content).</summary>
    public void Register(string sceneName, Action<Runtime> build, Func<AssetRegistry, IEnumerable<(Type kind, string name)>> assetsNamed)
    {
        _builders[sceneName] = build;
        _assetLists[sceneName] = assetsNamed;
    }

    /// <summary>
    /// The assets (kind and name) a scene's objects name, its templates' objects included, as far
    /// as the scene can tell before it is built; nothing for a scene built in code.
    /// </summary>
    public IEnumerable<(Type kind, string name)> AssetsNamedBy(string sceneName, AssetRegistry assets) =>
        _assetLists.TryGetValue(sceneName, out var list) ? list(assets) : [];
    public bool Has(string sceneName) => _builders.ContainsKey(sceneName);
    public IEnumerable<string> Names => _builders.Keys.OrderBy(n => n, StringComparer.Ordinal);
    internal Action<Runtime>? Get(string sceneName) => _builders.TryGetValue(sceneName, out var b) ? b : null;
}
