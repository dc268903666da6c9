using System.Diagnostics;

namespace Trickbox.Platform.Tests.Store;

/// <summary>
/// A save folder on a file system mounted read-only (a bind mount remounted ro, as a disk the
/// kernel remounted after errors looks): every write fails with EROFS, which no wait mends.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyMount : IDisposable
{
    public string Source { get; } = Directory.CreateTempSubdirectory("trickbox-ro-src-").FullName;
    public string Path { get; } = Directory.CreateTempSubdirectory("trickbox-ro-").FullName;
    private bool _mounted;

    /// <summary>Why a read-only mount cannot be made here, or null when it can.</summary>
    public static readonly string? Unavailable = Try();

    public void Mount()
    {
        Run("mount", "--bind", Source, Path);
        _mounted = true;
        Writable(false);
    }

    public void Writable(bool rw) => Run("mount", "-o", rw ? "remount,bind,rw" : "remount,bind,ro", Path);

    public void Dispose()
    {
        if (_mounted) Run("umount", Path);
        Directory.Delete(Path, true);
        Directory.Delete(Source, true);
    }

    private static string? Try()
    {
        if (!OperatingSystem.IsLinux()) return "read-only bind mounts are made on Linux only";
        try
        {
            using var probe = new ReadOnlyMount();
            probe.Mount();
            try
            {
                File.WriteAllText(System.IO.Path.Combine(probe.Path, "x"), "x");
                return "the bind mount was not read-only";
            }
            catch (IOException e) when (e.HResult == 30)
            {
                return null;
            }
        }
        catch (Exception e)
        {
            return $"cannot make a read-only bind mount here ({e.Message}); mount --bind needs root";
        }
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)}: {errors.Trim()}");
    }
}

/// <summary>Skipped, with the reason, where no read-only mount can be made.</summary>
public sealed class ReadOnlyMountFactAttribute : FactAttribute
{
    public ReadOnlyMountFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "read-only bind mounts are made on Linux only";
        else if (ReadOnlyMount.Unavailable is { } why) Skip = why;
    }
}
