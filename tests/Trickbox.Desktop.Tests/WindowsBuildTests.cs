using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection.PortableExecutable;
using SkiaSharp;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The Windows build, made here by tools/publish.sh and run under Wine: a windowed program with
/// the game's icon, which checks its scenes, plays every shipped solve script with the same trace
/// as the Linux build and draws screens pixel for pixel as Linux does.
/// </summary>
public sealed class WindowsBuildTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("trickbox-wine-").FullName;

    public void Dispose()
    {
        // The prefix's wineserver would linger a few seconds after the last program, holding it.
        var prefix = Path.Combine(_root, "prefix");
        if (Directory.Exists(prefix)) Run("wineserver", _root, new() { ["WINEPREFIX"] = prefix }, "-k");
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [WineFact]
    public void The_windows_build_opens_no_console_carries_the_icon_and_plays_as_linux_does()
    {
        var repo = Path.GetDirectoryName(ContentLibrary.FindRoot())!;
        while (!File.Exists(Path.Combine(repo, "tools", "publish.sh"))) repo = Path.GetDirectoryName(repo)!;
        var (code, output) = Run("bash", repo, null, Path.Combine(repo, "tools", "publish.sh"), "win-x64");
        Assert.True(code == 0, output);
        var exe = Path.Combine(repo, "dist", "trickbox-win-x64", "Trickbox.exe");

        // Explorer opens a console for a console program; a windowed one gets none.
        using (var pe = new PEReader(File.OpenRead(exe)))
        {
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
            Assert.Equal(7, IconSizes(pe));
        }

        using var display = VirtualDisplay.Start();
        var wine = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = Path.Combine(_root, "prefix"),
            ["WINEDEBUG"] = "-all",
            ["ALSOFT_DRIVERS"] = "null",
        };
        // A prefix of its own, made with no display to show Wine's offers to download its own
        // .NET and browser (the game needs neither); a program that crashes ends with its report
        // printed, not a dialog waiting for a click.
        (code, output) = Run("wine", _root, new(wine) { ["WINEDLLOVERRIDES"] = "mscoree,mshtml=", ["DISPLAY"] = null }, "wineboot", "--init");
        Assert.True(code == 0, output);
        (code, output) = Run("wine", _root, wine, "reg", "add", @"HKCU\Software\Wine\WineDbg", "/v", "ShowCrashDialog", "/t", "REG_DWORD", "/d", "0", "/f");
        Assert.True(code == 0, output);
        wine["DISPLAY"] = display.Name;
        (code, output) = Run("wine", _root, wine, exe, "--check");
        Assert.True(code == 0 && output.Contains(" scenes are fine", StringComparison.Ordinal), output);
        (code, output) = Run("wine", _root, wine, exe, "--no-such-option");
        Assert.True(code == 2 && output.Contains("unknown option --no-such-option", StringComparison.Ordinal), output);

        // A first start, the art cache empty: while the menu rests, the art thread draws every
        // scene into it. It must still be running when `timeout` ends it (exit 124).
        var data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        (code, output) = Run("timeout", _root, wine, "20", "wine", exe, "--data-dir", WindowsPath(data), "--window", "540x960", "--trace");
        Assert.True(code == 124 && output.Contains("drawn Menu", StringComparison.Ordinal), $"exit {code}:\n{output}");
        Assert.DoesNotContain("cannot be written", output);
        var art = Directory.GetDirectories(Path.Combine(_root, "prefix", "drive_c", "users")).Select(u => Path.Combine(u, "AppData", "Local", "trickbox", "art")).Single(Directory.Exists);
        Assert.True(Directory.GetFiles(art, "*.png").Length > 20, $"the art cache in {art} was hardly filled:\n{output}");

        // Every shipped solve script, by both builds: the same scenes and store writes, line for line.
        var scripts = Directory.GetFiles(Path.Combine(repo, "content", "riddles"), "solve.play", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        Assert.True(scripts.Count >= 29, $"only {scripts.Count} solve scripts");
        var differ = new ConcurrentBag<string>();
        Parallel.ForEach(scripts, new ParallelOptions { MaxDegreeOfParallelism = 6 }, script =>
        {
            var (winCode, onWindows) = Run("wine", _root, wine, exe, "--play", WindowsPath(script));
            var (linuxCode, onLinux) = RunLinux("--play", script);
            if (winCode != 0 || linuxCode != 0 || onWindows.ReplaceLineEndings() != onLinux.ReplaceLineEndings())
                differ.Add($"{script}: exit {winCode} under Wine, {linuxCode} on Linux\n--- Wine:\n{onWindows}\n--- Linux:\n{onLinux}");
        });
        Assert.True(differ.IsEmpty, string.Join("\n", differ));

        foreach (var scene in new[] { "Menu", "Level 1", "Shop" })
        {
            var onWindows = Path.Combine(_root, $"{scene}-windows.png");
            var onLinux = Path.Combine(_root, $"{scene}-linux.png");
            (code, output) = Run("wine", _root, wine, exe, "--shot", scene, WindowsPath(onWindows), "--size", "270x480");
            Assert.True(code == 0 && File.Exists(onWindows), output);
            (code, output) = RunLinux("--shot", scene, onLinux, "--size", "270x480");
            Assert.True(code == 0, output);
            Assert.Equal(0, DifferentPixels(onWindows, onLinux));
        }
    }

    /// <summary>How many pictures the icon group of the program's resources holds (0 for none).</summary>
    private static int IconSizes(PEReader pe)
    {
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        if (table.Size == 0) return 0;
        var section = pe.PEHeaders.SectionHeaders.Single(s => table.RelativeVirtualAddress >= s.VirtualAddress && table.RelativeVirtualAddress < s.VirtualAddress + s.VirtualSize);
        var rsrc = pe.GetSectionData(section.VirtualAddress).GetContent().ToArray();
        int Entries(int dir) => BitConverter.ToUInt16(rsrc, dir + 12) + BitConverter.ToUInt16(rsrc, dir + 14);
        // An entry's target: the high bit marks another directory, else it is the data's entry.
        uint Child(int dir, int i) => BitConverter.ToUInt32(rsrc, dir + 16 + i * 8 + 4);
        const uint GroupIcon = 14;
        for (int i = 0; i < Entries(0); i++)
        {
            if (BitConverter.ToUInt32(rsrc, 16 + i * 8) != GroupIcon) continue;
            int names = (int)(Child(0, i) & 0x7fffffff);
            int languages = (int)(Child(names, 0) & 0x7fffffff);
            int data = (int)Child(languages, 0);
            int at = (int)(BitConverter.ToUInt32(rsrc, data) - section.VirtualAddress);
            return BitConverter.ToUInt16(rsrc, at + 4); // GRPICONDIR: reserved, type, count
        }
        return 0;
    }

    private static int DifferentPixels(string a, string b)
    {
        using var first = SKBitmap.Decode(a);
        using var second = SKBitmap.Decode(b);
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        int n = 0;
        for (int y = 0; y < first.Height; y++)
            for (int x = 0; x < first.Width; x++)
                if (first.GetPixel(x, y) != second.GetPixel(x, y)) n++;
        return n;
    }

    /// <summary>A path as the Windows build sees it: Wine gives the Linux root as drive Z.</summary>
    private static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    private (int Code, string Output) RunLinux(params string[] args) =>
        Run("dotnet", _root, null, [GameProcess.GamePath, .. args]);

    private static (int Code, string Output) Run(string program, string folder, Dictionary<string, string?>? extra, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (extra != null)
            foreach (var (k, v) in extra)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) { p.Kill(true); return (-1, "timed out\n" + text); }
        return (p.ExitCode, text + err.Result);
    }
}

/// <summary>Runs where Wine is installed, and always under CI, where ./test.sh installs it.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            Skip = "the Windows build is run under Wine on 64-bit Linux";
            return;
        }
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "wine"))))
            Skip = "needs Wine to run the Windows build (./test.sh installs it; Debian: apt-get install wine wine64)";
    }
}
