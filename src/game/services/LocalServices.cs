using Riftball.Engine;

namespace Riftball.Services;

/// <summary>
/// Puts this device's own analytics and game-services platform into a runtime, on objects that
/// survive every scene load, unless other implementations are already there. Call it once at
/// start-up, before the first scene, so events of the first scene are kept too.
/// </summary>
public static class LocalServices
{
    public static void Install(Runtime runtime)
    {
        LocalAnalytics.FindOrCreate(runtime);
        LocalGameServices.FindOrCreate(runtime);
    }
}
