using Riftball.Engine;

namespace Riftball.Services;

/// <summary>
/// Puts this device's own analytics, game-services platform, house ad network and web-address
/// opener into a runtime, on objects that
/// survive every scene load, unless other implementations are already there. Call it once at
/// start-up, before the first scene, so events of the first scene are kept too.
/// </summary>
public static class LocalServices
{
    public static void Install(Runtime runtime)
    {
        LocalAnalytics.FindOrCreate(runtime);
        LocalGameServices.FindOrCreate(runtime);
        HouseAdNetwork.FindOrCreate(runtime);
        WebAddressOpener.FindOrCreate(runtime);
    }

    /// <summary>
    /// The <typeparamref name="TService"/> registered in the runtime, else a new
    /// <typeparamref name="TLocal"/> on an object of its own name that survives scene loads.
    /// </summary>
    internal static TService FindOrCreate<TService, TLocal>(Runtime runtime)
        where TService : class
        where TLocal : Component, TService, new()
    {
        var found = runtime.FindFirst<TService>();
        if (found != null) return found;
        var go = runtime.CreateObject(typeof(TLocal).Name);
        runtime.DontDestroyOnLoad(go);
        return go.AddComponent<TLocal>();
    }
}
