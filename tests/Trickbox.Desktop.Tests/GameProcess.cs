using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Trickbox.Desktop.Tests;

/// <summary>The built game, started as its own process, with its output lines collected as they come.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private readonly System.Text.StringBuilder _errors = new();

    public static string GamePath { get; } = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GamePath").Value!;

    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public GameProcess(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GamePath);
        // A cache of its own, so what earlier runs rasterised changes nothing here.
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "trickbox-test-cache-" + Environment.ProcessId);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>Every output line so far, including those still in the queue.</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            while (_lines.TryTake(out var line)) _seen.Add(line);
            return _seen;
        }
    }

    /// <summary>Waits for a line to appear; fails with everything said so far if it does not.</summary>
    public void WaitFor(string line, double seconds = 30)
    {
        if (_seen.Contains(line)) return;
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (_lines.TryTake(out var next, TimeSpan.FromMilliseconds(100)))
            {
                _seen.Add(next);
                if (next == line) return;
            }
            else if (_process.HasExited && _lines.Count == 0) break;
        }
        Assert.Fail($"the game never printed \"{line}\".\nIt printed:\n{string.Join('\n', Output)}\nIts log:\n{Errors}");
    }

    /// <summary>Waits for a line to appear after the first <paramref name="seen"/> lines; returns how
    /// many lines are behind it, for the next wait to start from.</summary>
    public int WaitAfter(int seen, string line, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            var output = Output;
            for (; seen < output.Count; seen++)
                if (output[seen] == line) return seen + 1;
            Thread.Sleep(20);
        }
        Assert.Fail($"the game never printed \"{line}\" after line {seen}.\nIt printed:\n{string.Join('\n', Output)}\nIts log:\n{Errors}");
        return seen;
    }

    /// <summary>Waits until the lines so far hold these, in this order (others may come between).</summary>
    public void WaitForInOrder(double seconds, params string[] wanted)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            // Once it has ended, every line it printed is in before the last look.
            bool ended = _process.HasExited && _process.WaitForExit(1000);
            int found = 0;
            foreach (var line in Output)
                if (found < wanted.Length && line == wanted[found]) found++;
            if (found == wanted.Length) return;
            if (ended || DateTime.UtcNow > deadline)
                Assert.Fail($"the game never printed \"{string.Join("\", then \"", wanted)}\".\nIt printed:\n{string.Join('\n', Output)}\nIts log:\n{Errors}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Kills the game at once, as a power cut or the system would; false if it had already ended.</summary>
    public bool Kill()
    {
        if (_process.HasExited) return false;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        return true;
    }

    public int WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {seconds} s. Its log:\n{Errors}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
