using System.Diagnostics;
using System.Runtime.InteropServices;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The build a player installs: tools/publish.sh makes it, and it runs with no dotnet to be found
/// (an empty PATH, no DOTNET_ROOT): it checks its scenes, plays a riddle into a save folder and
/// draws a screen.
/// </summary>
public sealed class PublishTests
{
    [Fact]
    public void The_published_linux_build_runs_without_the_sdk()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return;
        var repo = Path.GetDirectoryName(ContentLibrary.FindRoot())!;
        // From the tests' own copy of the content, FindRoot can land in bin/: the repo is where tools/ is.
        while (!File.Exists(Path.Combine(repo, "tools", "publish.sh"))) repo = Path.GetDirectoryName(repo)!;
        // The plain build: it needs nothing beyond the SDK to make, where the ahead-of-time one
        // wants clang; both carry the same game.
        var (code, output) = Run("bash", repo, null, Path.Combine(repo, "tools", "publish.sh"), "--jit");
        Assert.True(code == 0, output);

        var game = Path.Combine(repo, "dist", "trickbox-linux-x64", "Trickbox");
        var empty = Directory.CreateTempSubdirectory("trickbox-nosdk-").FullName;
        try
        {
            var bare = new Dictionary<string, string> { ["HOME"] = empty, ["PATH"] = empty, ["XDG_CACHE_HOME"] = Path.Combine(empty, "cache") };
            (code, output) = Run(game, empty, bare, "--play", Path.Combine(repo, "content", "riddles", "01-staple-the-report", "solve.play"), "--data-dir", empty);
            Assert.True(code == 0 && output.Contains("store lastLevel = 1", StringComparison.Ordinal), output);
            Assert.True(File.Exists(Path.Combine(empty, "progress.txt")), "no save file was written:\n" + output);
            var shot = Path.Combine(empty, "menu.png");
            (code, output) = Run(game, empty, bare, "--shot", "Menu", shot, "--size", "270x480");
            Assert.True(code == 0 && File.Exists(shot), output);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    private static (int Code, string Output) Run(string program, string folder, Dictionary<string, string>? onlyThese, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (onlyThese != null)
        {
            start.Environment.Clear();
            foreach (var (k, v) in onlyThese) start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) { p.Kill(true); return (-1, "timed out\n" + text); }
        return (p.ExitCode, text + err.Result);
    }
}
