using System.Globalization;
using System.Text;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>
/// The log of the window's runs, kept where a player can find it and send it: log.txt is this
/// run, log.1.txt the one before, and so on up to <see cref="Kept"/> runs. It lives in the
/// per-user state folder ($XDG_STATE_HOME/trickbox, else ~/.local/state/trickbox), or beside the
/// saved progress when the game was given a save folder.
/// </summary>
internal static class LogFile
{
    public const string FileName = "log.txt";
    public const int Kept = 4;

    /// <summary>A run that writes more than this (every frame's debug lines, say) stops its copy here.</summary>
    public const int MaxChars = 4 * 1024 * 1024;

    public static string? DefaultFolder(string? dataDir)
    {
        if (dataDir != null) return Path.GetFullPath(dataDir);
        string? root = null;
        if (OperatingSystem.IsLinux())
        {
            // A relative XDG_STATE_HOME is not a place by the XDG rules: it is ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) root = xdg;
            else
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) root = Path.Combine(home, ".local", "state");
            }
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        return string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root) ? null : Path.Combine(root, "trickbox");
    }

    /// <summary>
    /// Moves the earlier runs' logs one place back, starts this run's and has the log copy every
    /// line into it. Returns its path, or null (and one line to the terminal) when it cannot be
    /// had: the game goes on with the terminal alone.
    /// </summary>
    public static string? Open(string? dataDir, GameLog log)
    {
        var folder = DefaultFolder(dataDir);
        if (folder == null)
        {
            log.Info("no folder for the log file (HOME is not set): the log goes to the terminal only");
            return null;
        }
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
            var writer = new CappedWriter(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, MaxChars);
            writer.WriteLine($"# {AppVersion.Line}, started {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
            log.AlsoTo(writer);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"the log file {path} cannot be written ({e.Message}): the log goes to the terminal only");
            return null;
        }
    }

    /// <summary>The file of the run <paramref name="back"/> runs ago: 0 is log.txt, 1 is log.1.txt.</summary>
    public static string RunFile(string folder, int back) =>
        Path.Combine(folder, back == 0 ? FileName : $"log.{back}.txt");

    private static void Rotate(string folder)
    {
        for (int back = Kept - 1; back >= 1; back--)
        {
            var older = RunFile(folder, back - 1);
            if (File.Exists(older)) File.Move(older, RunFile(folder, back), overwrite: true);
        }
    }

    /// <summary>Passes lines on until the run has written its share, then one line that says so.</summary>
    private sealed class CappedWriter(TextWriter inner, int maxChars) : TextWriter
    {
        private long _written;
        private bool _full;

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => WriteLine(value.ToString());

        public override void WriteLine(string? value)
        {
            if (_full) return;
            value ??= "";
            if (_written + value.Length > maxChars)
            {
                _full = true;
                inner.WriteLine($"# the log file stops here: this run has written {maxChars / (1024 * 1024)} MB (the terminal has the rest)");
                return;
            }
            _written += value.Length + 1;
            inner.WriteLine(value);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
