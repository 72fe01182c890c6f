using System.Diagnostics;
using System.Reflection;
using System.Runtime;

namespace Riftball.Proving;

/// <summary>
/// The proof and the report play thousands of short games on every core, and each game allocates
/// freely. Under the workstation collector every collection stops all the workers, so they ran on
/// about two cores of fifteen. The collector is chosen when a process starts, so these commands run
/// themselves again under the server collector when they were started without it (the game itself
/// keeps the workstation collector, which suits one frame loop).
/// </summary>
public static class ServerCollector
{
    /// <summary>The runtime's switch; set either way by the user, it is left as it is.</summary>
    public const string Variable = "DOTNET_gcServer";

    /// <summary>
    /// Runs this command line again in a child process with the server collector and waits for it;
    /// false (and nothing done) when this process has that collector already, the switch is set, the
    /// game is not the process's own entry (a test host), or the child cannot be started.
    /// </summary>
    public static bool TryRunAgain(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (GCSettings.IsServerGC || Environment.GetEnvironmentVariable(Variable) != null) return false;
        var entry = Assembly.GetEntryAssembly();
        string? host = Environment.ProcessPath;
        if (entry != typeof(ServerCollector).Assembly || host == null) return false;

        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started as "dotnet Riftball.dll", the host is dotnet itself and the game's assembly comes first.
        // (A single-file build is its own host, so this never meets an assembly without a file.)
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            string program = Environment.GetCommandLineArgs()[0];
            if (!program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || !File.Exists(program)) return false;
            start.ArgumentList.Add(program);
        }
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment[Variable] = "1";
        try
        {
            using var child = Process.Start(start);
            if (child == null) return false;
            child.WaitForExit();
            exitCode = child.ExitCode;
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
