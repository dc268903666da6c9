using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// An Xvfb display of our own, on a display number nobody holds, and the X tools run against it.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public static readonly string[] Tools = { "Xvfb", "xdotool", "import" };

    private readonly Process _server;
    private readonly int _number;

    private VirtualDisplay(Process server, int number)
    {
        _server = server;
        _number = number;
        Name = $":{number}";
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public string Name { get; }

    public static List<string> MissingTools() => Tools.Where(t => Which(t) == null).ToList();

    private static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // Window tests of several classes run at once: each picks its number in turn.
    private static readonly object Picking = new();

    public static VirtualDisplay Start()
    {
        var missing = MissingTools();
        Assert.True(missing.Count == 0, $"these tools are needed and missing: {string.Join(", ", missing)} (Debian: xvfb, xdotool, imagemagick)");
        lock (Picking) return StartFree();
    }

    private static VirtualDisplay StartFree()
    {
        // Numbers held by others are passed over; one left behind by a server that was killed
        // hard is taken over (Xvfb does so itself when the lock names a process that is gone).
        for (int n = 90; n < 1000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") && Alive(HeldBy(n))) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Ours once its socket is there and the lock file names it: another server may have
            // taken the number a moment before, and a dead server's socket and lock stay until
            // ours replaces them.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") && HeldBy(n) == server.Id) return new VirtualDisplay(server, n);
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        Assert.Fail("no free X display number between :90 and :999 could be started");
        return null!;
    }

    private static bool Alive(int pid) => pid <= 0 || Directory.Exists($"/proc/{pid}");

    /// <summary>The process id in a display's lock file, or -1 when it cannot be read.</summary>
    private static int HeldBy(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : -1;
        }
        catch (IOException) { return -1; }
    }

    /// <summary>Runs an X tool on this display; its output, or a failure that says what it printed.</summary>
    public string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        return output.Result;
    }

    /// <summary>
    /// Stops the server politely first, so it takes its lock file and socket with it; a server
    /// killed outright leaves them, and its display number is lost to every later run.
    /// </summary>
    public void Dispose()
    {
        int pid = _server.Id;
        if (!_server.HasExited)
        {
            kill(pid, 15);
            if (!_server.WaitForExit(3000)) _server.Kill();
        }
        _server.WaitForExit(5000);
        _server.Dispose();
        // A lock still naming our server, which is gone, is ours to tidy, with its socket.
        var lockFile = $"/tmp/.X{_number}-lock";
        try
        {
            if (File.Exists(lockFile) && File.ReadAllText(lockFile).Trim() == pid.ToString())
            {
                File.Delete($"/tmp/.X11-unix/X{_number}");
                File.Delete(lockFile);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A test that needs a real window on a virtual display. Skipped, with the reason, where the X
/// tools are missing, except on CI, where a missing tool is a failure.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!OperatingSystem.IsLinux()) { Skip = "the window tests drive Xvfb, which is Linux only"; return; }
        var missing = VirtualDisplay.MissingTools();
        if (missing.Count > 0)
            Skip = $"needs {string.Join(", ", missing)} to drive a real window (Debian: apt-get install xvfb xdotool imagemagick)";
    }
}
