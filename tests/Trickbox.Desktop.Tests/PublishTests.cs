/*
 * Runs the publish script once and then examines what it left in dist/, in order: the loose build,
 * the tarball and, where dpkg-deb is found, the Debian package. The tarball and package checks are
 * plain methods called from the one test, because they depend on that run. Programs are started
 * through Run, which returns the exit code with both output streams and can replace the whole
 * environment. Each stage works in its own temp folder and deletes it afterwards.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The build a player installs: tools/publish.sh makes it, and it runs with no dotnet to be found
/// (an empty PATH, no DOTNET_ROOT): it checks its scenes, plays a riddle into a save folder and
/// draws a screen. The same run makes the tarball and the Debian package, whose contents are
/// read back here.
/// </summary>
public sealed class PublishTests
{
    [Fact]
    public void The_published_linux_build_runs_without_the_sdk()
    {
        // On another system or processor the test returns early and counts as passed, not as
        // skipped.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return;
        // The climb starts at the parent of the content folder. With no tools/publish.sh anywhere
        // above, the path becomes null at the root and Path.Combine throws, so the loop cannot run
        // for ever.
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
            // Handing Run a dictionary drops every inherited variable, DOTNET_ROOT and DISPLAY
            // among them. PATH names a folder with no programs in it, so the game is started by
            // its full path. HOME and the cache point there too, so what is written under them
            // goes away with the folder.
            var bare = new Dictionary<string, string> { ["HOME"] = empty, ["PATH"] = empty, ["XDG_CACHE_HOME"] = Path.Combine(empty, "cache") };
            (code, output) = Run(game, empty, bare, "--play", Path.Combine(repo, "content", "riddles", "01-staple-the-report", "solve.play"), "--data-dir", empty);
            Assert.True(code == 0 && output.Contains("store lastLevel = 1", StringComparison.Ordinal), output);
            // The printed store line shows that the riddle was completed; this shows that the
            // progress also reached the disk.
            Assert.True(File.Exists(Path.Combine(empty, "progress.txt")), "no save file was written:\n" + output);
            var shot = Path.Combine(empty, "menu.png");
            (code, output) = Run(game, empty, bare, "--shot", "Menu", shot, "--size", "270x480");
            Assert.True(code == 0 && File.Exists(shot), output);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }

        TheTarballInstallsFromInsideItself(repo);
        // Where dpkg-deb is missing the package goes unchecked and the test can still pass.
        if (Packaging.Find("dpkg-deb") != null) TheDebianPackageHoldsTheGameWhereTheDesktopLooks(repo);
    }

    private static void TheTarballInstallsFromInsideItself(string repo)
    {
        // The version is part of the file name, so a tarball left in dist/ by a build of another
        // version does not satisfy the check.
        var version = Packaging.Version;
        var tarball = Path.Combine(repo, "dist", $"trickbox-{version}-linux-x64.tar.gz");
        Assert.True(File.Exists(tarball), $"no {tarball}");
        var root = Directory.CreateTempSubdirectory("trickbox-tarball-").FullName;
        try
        {
            var (code, output) = Run("tar", root, null, "-xzf", tarball);
            Assert.True(code == 0, output);
            var top = Path.Combine(root, $"trickbox-{version}-linux-x64");
            foreach (var file in new[] { "Trickbox", "install.sh", "README.txt", "LICENSE", Packaging.Id + ".desktop", Packaging.Id + ".png", Packaging.Id + ".svg", Packaging.Id + ".metainfo.xml" })
                Assert.True(File.Exists(Path.Combine(top, file)), $"the tarball has no {file}");

            // A home inside the unpacked folder's parent keeps the installer's files out of the
            // real home and lets the final delete take them along.
            var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
            (code, output) = Run(Path.Combine(top, "install.sh"), top, new() { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" }, "--from", ".");
            Assert.True(code == 0, output);
            var launcher = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", Packaging.Id + ".desktop"));
            // The installer was given "." but the launcher must hold the full quoted path, since a
            // desktop does not start it from that folder. Contains on an array compares whole
            // lines.
            Assert.Contains($"Exec=\"{top}/Trickbox\"", launcher);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "metainfo", Packaging.Id + ".metainfo.xml")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void TheDebianPackageHoldsTheGameWhereTheDesktopLooks(string repo)
    {
        var version = Packaging.Version;
        var deb = Path.Combine(repo, "dist", $"trickbox_{version}_amd64.deb");
        Assert.True(File.Exists(deb), $"no {deb}");
        // Asked for several fields, dpkg-deb prints "Name: value" lines; asked for one, it would
        // print the bare value.
        var (code, fields) = Run("dpkg-deb", repo, null, "-f", deb, "Package", "Version", "Architecture");
        Assert.True(code == 0, fields);
        Assert.Equal(new[] { "Package: trickbox", $"Version: {version}", "Architecture: amd64" }, fields.Trim().Split('\n'));

        (code, var listing) = Run("dpkg-deb", repo, null, "-c", deb);
        Assert.True(code == 0, listing);
        // "-rw-r--r-- root/root  123 2026-01-01 10:00 ./usr/share/..." : the mode, the owner and the path.
        var entries = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(f => string.Join(' ', f[5..]), f => (Mode: f[0], Owner: f[1]));
        Assert.All(entries.Values, e => Assert.Equal("root/root", e.Owner));
        // A link is listed as "name -> target". Its fields 5 to 7 are joined again with spaces, so
        // the whole text is the key. From usr/games the relative target leads to
        // usr/lib/trickbox/Trickbox, the file whose mode is checked next.
        Assert.Contains("./usr/games/trickbox -> ../lib/trickbox/Trickbox", entries.Keys);
        Assert.Equal("-rwxr-xr-x", entries["./usr/lib/trickbox/Trickbox"].Mode);
        foreach (var path in new[]
                 {
                     "./usr/lib/trickbox/content/scenes/Menu.json",
                     $"./usr/share/applications/{Packaging.Id}.desktop",
                     $"./usr/share/icons/hicolor/256x256/apps/{Packaging.Id}.png",
                     $"./usr/share/icons/hicolor/scalable/apps/{Packaging.Id}.svg",
                     $"./usr/share/metainfo/{Packaging.Id}.metainfo.xml",
                     "./usr/share/doc/trickbox/copyright",
                 })
            Assert.True(entries.ContainsKey(path), $"the package has no {path}");
        // The installer belongs to the tarball only; in the package, dpkg puts the files in place.
        Assert.DoesNotContain("./usr/lib/trickbox/install.sh", entries.Keys);

        // Its launcher starts the packaged game, and the desktop accepts it.
        var root = Directory.CreateTempSubdirectory("trickbox-deb-").FullName;
        try
        {
            (code, var output) = Run("dpkg-deb", repo, null, "-x", deb, root);
            // Option -x only unpacks: nothing is installed on the machine and no root rights are
            // needed.
            Assert.True(code == 0, output);
            var launcher = Path.Combine(root, "usr", "share", "applications", Packaging.Id + ".desktop");
            Assert.Contains("Exec=/usr/games/trickbox", File.ReadAllLines(launcher));
            if (Packaging.Find("desktop-file-validate") != null)
            {
                (code, output) = Run("desktop-file-validate", repo, null, launcher);
                // The validator can print warnings and still exit with 0, so its output must be
                // empty as well.
                Assert.True(code == 0 && output.Trim() == "", output);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// With null for onlyThese the program inherits the tests' environment; with a dictionary it
    /// gets those variables and no others.
    /// </summary>
    private static (int Code, string Output) Run(string program, string folder, Dictionary<string, string>? onlyThese, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (onlyThese != null)
        {
            // The start info comes filled with the current process's variables, so they must be
            // cleared before the given ones are added.
            start.Environment.Clear();
            foreach (var (k, v) in onlyThese) start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Read one
        // after the other, a child that filled the second pipe would block, and both sides would
        // wait for ever.
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        // Kills the child processes as well. The code -1 fails every caller's check for 0, and the
        // text read so far becomes the failure message.
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) { p.Kill(true); return (-1, "timed out\n" + text); }
        return (p.ExitCode, text + err.Result);
    }
}
