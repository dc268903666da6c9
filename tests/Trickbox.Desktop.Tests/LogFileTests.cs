namespace Trickbox.Desktop.Tests;

/// <summary>The window's log, kept in a file for the last few runs, and what reaches the terminal.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trickbox-log-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [WindowFact]
    public void Each_run_pushes_the_earlier_logs_back_and_the_no_card_noise_stays_out_of_the_terminal()
    {
        // Four earlier runs: the oldest is let go, the others move one place back.
        var earlier = new[] { "log.txt", "log.1.txt", "log.2.txt", "log.3.txt" };
        foreach (var name in earlier) File.WriteAllText(Path.Combine(_data, name), $"run that wrote {name}\n");

        using var display = VirtualDisplay.Start();
        // No ALSOFT_DRIVERS: sound starts as it does for a player, through ALSA where there is one.
        using (var game = new GameProcess(["--data-dir", _data, "--trace", "--window", "270x480"],
                   new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = null }))
        {
            game.WaitFor("drawn Menu");
            Assert.DoesNotContain("ALSA lib", game.Errors);
            Assert.Contains($"[info] Trickbox {Packaging.Version} (", game.Errors);
        }

        Assert.Equal("run that wrote log.txt\n", File.ReadAllText(Path.Combine(_data, "log.1.txt")));
        Assert.Equal("run that wrote log.2.txt\n", File.ReadAllText(Path.Combine(_data, "log.3.txt")));
        Assert.False(File.Exists(Path.Combine(_data, "log.4.txt")));
        var log = File.ReadAllLines(Path.Combine(_data, "log.txt"));
        Assert.StartsWith($"# Trickbox {Packaging.Version}, started ", log[0]);
        Assert.Contains(log, l => l.StartsWith($"[info] Trickbox {Packaging.Version} (") && l.EndsWith($"this log is kept in {Path.Combine(_data, "log.txt")}"));
    }
}
