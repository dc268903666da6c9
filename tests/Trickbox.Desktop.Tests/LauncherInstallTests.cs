/*
 * Runs the real install script through bash inside temporary folders and checks its exit code, its
 * messages and the files it leaves. One test goes through an install, a refused install and an
 * uninstall on the same folders, so its steps depend on their order. The other starts the script
 * afresh for each odd path or environment. Both return at once off Linux, where they pass without
 * checking anything. Each removes its temporary root in a finally block, so a failed assertion
 * leaves nothing behind.
 */
using System.Diagnostics;

namespace Trickbox.Desktop.Tests;

/// <summary>packaging/linux/install.sh, run on a stand-in for a built game into a home of its own.</summary>
public class LauncherInstallTests
{
    private static string Script
    {
        get
        {
            // Climbs from the test output folder towards the root of the disk, where Parent is
            // null and the loop ends in the exception below.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var script = Path.Combine(dir.FullName, "packaging", "linux", "install.sh");
                if (File.Exists(script)) return script;
            }
            throw new FileNotFoundException("packaging/linux/install.sh is not above the tests");
        }
    }

    /// <summary>
    /// Runs the script with its data and cache folders redirected, the cache beside share, so share
    /// needs a parent folder. The output is all of stdout followed by all of stderr, not the order
    /// in which they were written.
    /// </summary>
    private static (int Code, string Output) Install(string share, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Script);
        // Each argument is passed as it stands, with no shell to split it, so spaces and $( )
        // reach the script intact.
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = share;
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetDirectoryName(share)!, "cache");
        start.Environment["TRICKBOX_APP_DIR"] = Path.Combine(share, "no-build-here");
        using var p = Process.Start(start)!;
        // Stdout is drained in the background while stderr is read. Reading one to its end first
        // could hang both processes once the other pipe filled up.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors);
    }

    private static string FakeGame(string root, string folder)
    {
        var dir = Path.Combine(root, folder);
        Directory.CreateDirectory(Path.Combine(dir, "content", "scenes"));
        var exe = Path.Combine(dir, "Trickbox");
        File.WriteAllText(exe, "#!/bin/sh\n");
        // A newly written file has no execute bit, so it is set here.
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }

    [Fact]
    public void The_launcher_icon_and_description_install_for_the_user_and_come_away_again()
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("trickbox-install-").FullName;
        try
        {
            var share = Path.Combine(root, "share");
            // The space in the name makes the quotes in the Exec line checked below matter.
            var game = FakeGame(root, "my games");
            // An earlier install, under the launcher's old name, and pictures the game has drawn.
            var oldLauncher = Path.Combine(share, "applications", "trickbox.desktop");
            Directory.CreateDirectory(Path.GetDirectoryName(oldLauncher)!);
            File.WriteAllText(oldLauncher, "[Desktop Entry]\n");
            var art = Directory.CreateDirectory(Path.Combine(root, "cache", "trickbox", "art")).FullName;
            File.WriteAllText(Path.Combine(art, "menu.png"), "");

            var (code, output) = Install(share, "--from", game);
            Assert.True(code == 0, output);
            var launcher = File.ReadAllLines(Path.Combine(share, "applications", $"{Packaging.Id}.desktop"));
            Assert.Contains($"Exec=\"{game}/Trickbox\"", launcher);
            Assert.Contains($"Icon={Packaging.Id}", launcher);
            Assert.Equal("[Desktop Entry]", launcher[0]);
            Assert.False(File.Exists(oldLauncher), "the old launcher would show the game twice in the menus");
            var png = Path.Combine(share, "icons", "hicolor", "256x256", "apps", $"{Packaging.Id}.png");
            using (var icon = SkiaSharp.SKBitmap.Decode(png)) Assert.Equal((256, 256), (icon.Width, icon.Height));
            var metainfo = Path.Combine(share, "metainfo", $"{Packaging.Id}.metainfo.xml");
            Assert.True(File.Exists(metainfo));

            // A folder name that the launcher's quoting would read as part of a command is refused.
            var odd = FakeGame(root, "games $(touch pwned)");
            // The first install's launcher is removed so that finding none after the refused run
            // proves that run wrote none.
            File.Delete(Path.Combine(share, "applications", $"{Packaging.Id}.desktop"));
            (code, output) = Install(share, "--from", odd);
            Assert.NotEqual(0, code);
            Assert.Contains("cannot carry safely", output);
            Assert.False(File.Exists(Path.Combine(share, "applications", $"{Packaging.Id}.desktop")));

            (code, output) = Install(share, "--uninstall");
            // The launcher is already gone by now, so uninstalling must also succeed when part of
            // the install is missing.
            Assert.True(code == 0, output);
            Assert.False(File.Exists(png));
            Assert.False(File.Exists(metainfo));
            Assert.False(Directory.Exists(Path.Combine(root, "cache", "trickbox")), "the art cache is left behind");
            Assert.True(Directory.Exists(game), "a game installed from elsewhere is left where it is");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // What the environment or the folder's name may hold. A relative XDG_DATA_HOME is ignored,
    // as the XDG rules say; a path a launcher cannot hold (not UTF-8, a tab, a CR) and a missing
    // HOME are refused with a line that says why, and nothing is installed.
    [Theory]
    [InlineData("a relative XDG_DATA_HOME", "games", "rel")]
    [InlineData("a path that is not UTF-8", "games \\377", null)]
    [InlineData("a tab in the path", "games\\tnew", null)]
    [InlineData("a CR in the path", "games\\rnew", null)]
    [InlineData("no HOME", "games", null)]
    public async Task Odd_places_and_paths_are_ignored_or_refused_plainly(string what, string folder, string? dataHome)
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("trickbox-install-").FullName;
        try
        {
            var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
            // Made by the shell, so that the folder's name can hold any bytes at all.
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
            // Bash takes "_" as $0, the folder as $1 and the script as $2. The inner printf
            // expands the escapes, so \377 becomes the single byte 255, which is not valid UTF-8.
            // Because of exec, the exit code read below is the install script's own.
            foreach (var a in new[] { "-c", """d="$PWD/$(printf "$1")" && mkdir -p "$d/content/scenes" && printf '#!/bin/sh\n' > "$d/Trickbox" && chmod +x "$d/Trickbox" && exec bash "$2" --from "$d" """, "_", folder, Script })
                start.ArgumentList.Add(a);
            start.Environment.Remove("TRICKBOX_APP_DIR");
            start.Environment.Remove("XDG_DATA_HOME");
            // A relative value would resolve against the working directory, root, which is why
            // root/rel is checked below.
            if (dataHome != null) start.Environment["XDG_DATA_HOME"] = dataHome;
            // The description also selects the case here and in the checks below, so rewording it
            // in InlineData means changing those comparisons too.
            if (what == "no HOME") start.Environment.Remove("HOME");
            else start.Environment["HOME"] = home;
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var output = await p.StandardError.ReadToEndAsync() + await stdout;
            await p.WaitForExitAsync();

            var launcher = Path.Combine(home, ".local", "share", "applications", $"{Packaging.Id}.desktop");
            Assert.False(Directory.Exists(Path.Combine(root, "rel")), "a launcher under the current folder");
            // That is bash's own complaint about an unset variable; a missing HOME has to be
            // caught by the script's message instead.
            Assert.DoesNotContain("unbound variable", output);
            if (what == "a relative XDG_DATA_HOME")
            {
                Assert.True(p.ExitCode == 0, output);
                Assert.True(File.Exists(launcher), output);
                // The ignored setting falls back to .local/share under HOME and the install
                // succeeds, so the refusal checks below do not apply. The finally block still
                // runs.
                return;
            }
            Assert.NotEqual(0, p.ExitCode);
            Assert.False(File.Exists(launcher));
            Assert.Contains(what == "no HOME" ? "HOME is not set" : "launcher", output);
        }
        finally
        {
            // .NET cannot name a folder whose name is not UTF-8; the shell can.
            using var rm = Process.Start("rm", ["-rf", root]);
            await rm.WaitForExitAsync();
        }
    }
}
