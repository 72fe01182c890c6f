using System.Diagnostics.CodeAnalysis;

namespace Riftball.Engine;

/// <summary>
/// The one-per-game objects of one runtime, one per type: managers, systems, caches. Nothing here
/// is shared between runtimes, so several games in one process (tests run many at once) never see
/// each other's. A component kept here counts only while it lives: once it or its object is
/// destroyed, asking for it answers "none", as if it had never been registered.
/// Lookups are by the exact type asked for; register an object under each type it is asked by.
/// </summary>
public sealed class Registry
{
    private readonly Dictionary<Type, object> _entries = new();

    /// <summary>Keeps <paramref name="value"/> as the runtime's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Register<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        _entries[typeof(T)] = value;
    }

    /// <summary>Forgets the runtime's <typeparamref name="T"/> if it is <paramref name="value"/>; a newer one stays.</summary>
    public bool Unregister<T>(T value) where T : class
    {
        if (!_entries.TryGetValue(typeof(T), out var kept) || !ReferenceEquals(kept, value)) return false;
        _entries.Remove(typeof(T));
        return true;
    }

    /// <summary>The live <typeparamref name="T"/> of this runtime.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? value) where T : class
    {
        if (_entries.TryGetValue(typeof(T), out var kept))
        {
            if (IsLive(kept))
            {
                value = (T)kept;
                return true;
            }
            _entries.Remove(typeof(T));
        }
        value = null;
        return false;
    }

    /// <summary>The live <typeparamref name="T"/> of this runtime, or null.</summary>
    public T? TryGet<T>() where T : class => TryGet<T>(out var value) ? value : null;

    /// <summary>The live <typeparamref name="T"/> of this runtime; asking for one that is not there is a programming error.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var value) ? value : throw new InvalidOperationException($"this runtime has no {typeof(T).Name}");

    private static bool IsLive(object kept) =>
        kept is not Component c || (!c.destroyed && c.gameObject != null && !c.gameObject.destroyed);
}
