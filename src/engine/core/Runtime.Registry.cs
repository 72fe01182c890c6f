namespace Riftball.Engine;

public sealed partial class Runtime
{
    /// <summary>The one-per-game objects of this runtime (see <see cref="Engine.Registry"/>).</summary>
    public readonly Registry registry = new();

    /// <summary>Keeps <paramref name="value"/> as this runtime's <typeparamref name="T"/>.</summary>
    public void Register<T>(T value) where T : class => registry.Register(value);

    /// <summary>Forgets this runtime's <typeparamref name="T"/> if it is <paramref name="value"/>.</summary>
    public bool Unregister<T>(T value) where T : class => registry.Unregister(value);

    /// <summary>This runtime's live <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class => registry.Get<T>();

    /// <summary>This runtime's live <typeparamref name="T"/>, or null.</summary>
    public T? TryGet<T>() where T : class => registry.TryGet<T>();

    /// <summary>This runtime's live <typeparamref name="T"/>.</summary>
    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value) where T : class => registry.TryGet(out value);

    /// <summary>This runtime's <typeparamref name="T"/>, made on first use (pass a static lambda: no allocation once made).</summary>
    public T GetOrAdd<T>(Func<Runtime, T> create) where T : class
    {
        if (registry.TryGet<T>(out var value)) return value;
        value = create(this);
        registry.Register(value);
        return value;
    }
}
