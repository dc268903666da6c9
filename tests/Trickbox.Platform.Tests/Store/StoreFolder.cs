/*
 * Gives the store tests a throwaway folder with a recording log, and a way to run the store in
 * another process. A test opens as many stores as it needs on one StoreFolder; they share its path
 * and its warning list until Dispose deletes the folder. Probe starts the separate program
 * directly or as an unprivileged user, and both ways of running it to the end pass through
 * FinishAsync, which collects the output and checks the exit code.
 */
using System.Diagnostics;
using System.Reflection;

namespace Trickbox.Platform.Tests.Store;

/// <summary>A fresh progress folder per test, and a log that remembers its warnings.</summary>
public sealed class StoreFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("trickbox-store-").FullName;
    public List<string> Warnings { get; } = [];
    public GameLog Log { get; }

    public StoreFolder()
    {
        Log = new GameLog(TextWriter.Null);
        Log.Line += (level, message) =>
        {
            // Levels above Warning are kept too, so a test that expects an empty list also rules
            // out errors. The lock guards the list when lines are logged from several threads.
            if (level >= LogLevel.Warning) lock (Warnings) Warnings.Add(message);
        };
    }

    /// <summary>
    /// The property Path hides the class of that name here, hence the full System.IO.Path.
    /// </summary>
    public string Live => System.IO.Path.Combine(Path, "progress.txt");
    public string Previous => System.IO.Path.Combine(Path, "progress.prev.txt");

    /// <summary>
    /// Calling this again on the same folder plays the part of a restart: the new store knows only
    /// what is on disk.
    /// </summary>
    public PrefStore Open() => PrefStore.Open(Path, Log);

    public string[] Files(string pattern) => Directory.GetFiles(Path, pattern);

    public void Dispose()
    {
        try
        {
            // A folder that is already gone or still in use raises an IOException, which must not
            // turn a passed test into a failure.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Runs the store in a separate process (tests/StoreProbe).</summary>
public static class Probe
{
    /// <summary>
    /// The path is read from the test assembly's metadata. Single throws if the entry is missing or
    /// doubled, and the first use of Probe then fails.
    /// </summary>
    private static readonly string DllPath = typeof(Probe).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "StoreProbePath").Value!;

    /// <summary>
    /// Returns while the probe is still running, so a test can act alongside it. The caller then
    /// owns the process and can hand it to FinishAsync.
    /// </summary>
    public static Process Start(params string[] args)
    {
        Assert.True(File.Exists(DllPath), $"store probe not built at {DllPath}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DllPath);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Runs the probe as the unprivileged user "nobody" (the caller must be root). It runs from a
    /// copy in a fresh folder that anyone may read, as the build folder may lie where "nobody"
    /// cannot enter (a clone in root's home, or in a folder made by mktemp -d).
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static async Task<string> RunAsNobodyAsync(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "/usr/bin/dotnet";
        if (!System.IO.Path.IsPathRooted(dotnet)) dotnet = Process.GetCurrentProcess().MainModule!.FileName;
        var copy = Directory.CreateTempSubdirectory("trickbox-probe-").FullName;
        try
        {
            // These are modes 644 and 755. A new temporary folder is open to its owner only, so
            // without the wider mode the other user could not enter it.
            const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            const UnixFileMode Enterable = Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            File.SetUnixFileMode(copy, Enterable);
            // Takes the files at the top level only; subfolders are not copied.
            foreach (var file in Directory.GetFiles(System.IO.Path.GetDirectoryName(DllPath)!))
            {
                var to = System.IO.Path.Combine(copy, System.IO.Path.GetFileName(file));
                File.Copy(file, to);
                File.SetUnixFileMode(to, Readable);
            }
            // Root's extra groups are dropped, since they could still grant access, and HOME is
            // replaced because root's own would otherwise be inherited.
            string[] all = ["--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp",
                dotnet, System.IO.Path.Combine(copy, System.IO.Path.GetFileName(DllPath)), .. args];
            var start = new ProcessStartInfo("setpriv")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = copy,
            };
            foreach (var a in all) start.ArgumentList.Add(a);
            // Awaited inside the try, so the copy is deleted only after the probe has ended.
            return await FinishAsync(Process.Start(start)!);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    public static Task<string> RunAsync(params string[] args)
    {
        var process = Start(args);
        return FinishAsync(process);
    }

    /// <summary>
    /// Takes over the process and disposes it, so a caller must not use it afterwards.
    /// </summary>
    public static async Task<string> FinishAsync(Process process)
    {
        using (process)
        {
            // Both reads start before the wait. If a pipe filled up with nobody reading it, the
            // probe would block on its output and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            // A probe still running after 60 seconds makes the wait throw instead of hanging the
            // test run.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);
            Assert.True(process.ExitCode == 0, $"probe exited {process.ExitCode}: {await errors}");
            return (await output).Trim();
        }
    }
}
