using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// A test that runs desktop tools (the launcher and description validators). Skipped, with the
/// reason, where they are missing (./test.sh installs them), except on CI, where that is a failure.
/// </summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params string[] tools)
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!OperatingSystem.IsLinux()) { Skip = "the desktop tools are Linux ones"; return; }
        var missing = tools.Where(t => Packaging.Find(t) == null).ToList();
        if (missing.Count > 0) Skip = $"needs {string.Join(", ", missing)} (./test.sh installs them)";
    }
}

internal static class Packaging
{
    public const string Id = "io.github.trickbox.Trickbox";

    public static string Repo
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "packaging")))
                    return dir.FullName;
            throw new DirectoryNotFoundException("the repository is not above the tests");
        }
    }

    public static string Linux => Path.Combine(Repo, "packaging", "linux");

    /// <summary>The one version, as Directory.Build.props gives it.</summary>
    public static string Version =>
        Regex.Match(File.ReadAllText(Path.Combine(Repo, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;

    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text + err.Result);
    }
}

/// <summary>The launcher, the icon and the software-centre description, as the desktop reads them.</summary>
public sealed class PackagingTests
{
    [ToolFact("desktop-file-validate", "appstreamcli")]
    public void The_launcher_and_the_description_pass_the_desktops_own_validators()
    {
        var (code, output) = Packaging.Run("desktop-file-validate", Path.Combine(Packaging.Linux, Packaging.Id + ".desktop"));
        Assert.True(code == 0 && output.Trim() == "", output);
        // --no-net: the screenshots' addresses are checked below against the files they name.
        (code, output) = Packaging.Run("appstreamcli", "validate", "--no-net", Path.Combine(Packaging.Linux, Packaging.Id + ".metainfo.xml"));
        Assert.True(code == 0, output);
    }

    [Fact]
    public void One_id_and_one_version_run_through_the_game_and_its_package()
    {
        var version = Packaging.Version;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        // The game knows it: --version, and the informational version a settings screen shows.
        using (var game = new GameProcess(["--version"]))
        {
            Assert.Equal(0, game.WaitForExit());
            Assert.Equal(new[] { $"Trickbox {version}" }, game.Output);
        }
        Assert.Equal(version, AppVersion.Text);

        var meta = XDocument.Load(Path.Combine(Packaging.Linux, Packaging.Id + ".metainfo.xml")).Root!;
        Assert.Equal(Packaging.Id, meta.Element("id")!.Value);
        Assert.Equal(Packaging.Id + ".desktop", meta.Element("launchable")!.Value);
        var newest = meta.Element("releases")!.Elements("release").First();
        Assert.Equal(version, newest.Attribute("version")!.Value);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", newest.Attribute("date")!.Value);

        // Every screenshot is one of the game's own pictures, under the name it has in docs/screens.
        var shots = meta.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value).ToList();
        Assert.NotEmpty(shots);
        foreach (var shot in shots)
        {
            Assert.Contains("/docs/screens/", shot);
            Assert.True(File.Exists(Path.Combine(Packaging.Repo, "docs", "screens", Path.GetFileName(shot))), $"{shot} is not in docs/screens");
        }

        var launcher = File.ReadAllLines(Path.Combine(Packaging.Linux, Packaging.Id + ".desktop"));
        Assert.Contains("Icon=" + Packaging.Id, launcher);
        Assert.True(File.Exists(Path.Combine(Packaging.Linux, Packaging.Id + ".png")));
        Assert.True(File.Exists(Path.Combine(Packaging.Linux, Packaging.Id + ".svg")));
        Assert.True(File.Exists(Path.Combine(Packaging.Repo, "LICENSE")));
    }
}
