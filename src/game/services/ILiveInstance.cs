using Riftball.Engine;

namespace Riftball.Services;

/// <summary>
/// A manager of which one copy lives for the whole session: the first copy becomes the instance on
/// its first frame and later copies remove themselves. The instance is found through the runtime.
/// </summary>
public interface ILiveInstance
{
    bool isInstance { get; }
}

internal static class LiveInstance
{
    /// <summary>The live instance of <typeparamref name="T"/> in this runtime, or null.</summary>
    public static T? Find<T>(Runtime runtime) where T : Component, ILiveInstance
    {
        var first = runtime.FindFirst<T>();
        if (first == null || first.isInstance) return first;
        // A newcomer of a freshly loaded scene comes before the instance: look past it.
        var all = new List<T>();
        runtime.FindAll(all);
        foreach (var candidate in all)
            if (candidate.isInstance) return candidate;
        return null;
    }
}
