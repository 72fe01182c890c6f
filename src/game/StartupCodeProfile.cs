using System.Reflection;
using System.Runtime;
using Riftball.Engine.Persistence;

namespace Riftball;

/// <summary>
/// The runtime's multicore JIT for the game's start: the methods compiled on the way to the first
/// frame (the generic code ReadyToRun cannot hold, over the game's own value types) are written to
/// a profile in the data folder's cache, and the next start compiles them on a worker ahead of
/// the threads that need them. The runtime checks the profile against the assemblies it names and
/// leaves out what no longer matches (a new build records a new one); a profile that cannot be
/// read or written only costs the head start.
/// </summary>
internal static class StartupCodeProfile
{
    public const string FolderName = "cache";
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording (and playing the last recording) for the game's own process; a host that calls Main in-process (tests) is left alone.</summary>
    public static void Start(DataFolder folder, Engine.Log log)
    {
        if (Assembly.GetEntryAssembly() != typeof(StartupCodeProfile).Assembly) return;
        string dir = Path.Combine(folder.path, FolderName);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"no start-up code profile in {dir}: {e.Message}");
            return;
        }
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(FileName);
    }
}
