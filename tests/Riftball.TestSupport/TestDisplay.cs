using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Riftball.TestSupport;

/// <summary>
/// Gives the window test a display: the one in DISPLAY, or a private Xvfb started for this test
/// run when the machine has Xvfb but no display. The window libraries read the process's native
/// environment, so DISPLAY is set there as well as in .NET's copy.
/// </summary>
public static class TestDisplay
{
    private static readonly object Gate = new();
    private static Process? _server;
    private static bool? _available;
    private static string _reason = "";

    private static int _number;
    private static string? _displayBefore;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNativeEnvironment(string name);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    public static bool Ensure(out string reason)
    {
        lock (Gate)
        {
            _available ??= Start();
            reason = _reason;
            return _available.Value;
        }
    }

    private static bool Start()
    {
        if (Riftball.Engine.Hosting.DesktopHost.CanOpenWindow(out _reason)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            _reason += " (and Xvfb is not installed, so the window test cannot run here)";
            return false;
        }
        int number = Enumerable.Range(90, 30).FirstOrDefault(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        if (number == 0) { _reason = "no free X display number for Xvfb"; return false; }
        var start = new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        _server = Process.Start(start);
        if (_server == null) { _reason = "Xvfb did not start"; return false; }
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        string socket = $"/tmp/.X11-unix/X{number}";
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(10) && !_server.HasExited) Thread.Sleep(50);
        if (!File.Exists(socket)) { _reason = "Xvfb did not come up"; Stop(); return false; }
        _number = number;
        _displayBefore = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        SetNativeEnvironment("DISPLAY", $":{number}", 1);
        return true;
    }

    /// <summary>Stops the private Xvfb, if this run started one (the window is closed by then).</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_server == null) return;
            Stop();
            _server = null;
            _available = null;
            // A later test must not find DISPLAY naming the server that is gone.
            Environment.SetEnvironmentVariable("DISPLAY", _displayBefore);
            if (_displayBefore == null) UnsetNativeEnvironment("DISPLAY");
            else SetNativeEnvironment("DISPLAY", _displayBefore, 1);
        }
    }

    /// <summary>
    /// Asks the server to quit (it then removes its socket and lock file itself); a killed Xvfb leaves
    /// both behind, and the next window would try the dead display's socket and take the test host down.
    /// </summary>
    private static void Stop()
    {
        var server = _server;
        if (server == null) return;
        try
        {
            if (!server.HasExited)
            {
                SendSignal(server.Id, SigTerm);
                if (!server.WaitForExit(5000)) { server.Kill(); server.WaitForExit(2000); }
            }
        }
        catch (InvalidOperationException) { }
        foreach (var leftover in new[] { $"/tmp/.X11-unix/X{_number}", $"/tmp/.X{_number}-lock" })
        {
            try { File.Delete(leftover); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
