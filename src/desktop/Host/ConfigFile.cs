using System.Text.Json;

namespace Trickbox.Desktop;

/// <summary>
/// The small JSON files of the config folder (the window's place, the player's settings): read
/// with care, written whole.
/// </summary>
internal static class ConfigFile
{
    /// <summary>The most a config file is read to: a few lines of JSON need far less.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The text of a regular file of at most <see cref="MaxFileBytes"/>, through any links; null
    /// with no problem when there is nothing there, null with the reason for anything else. Only
    /// a regular file of a sane size is opened at all: a link to /dev/zero would be read for
    /// ever, and a FIFO would block the open before the window exists. Both (and sockets and
    /// devices) report a size of 0, so an empty file is refused before anything is opened.
    /// </summary>
    public static string? ReadText(string path, string holds, out string? problem)
    {
        try
        {
            if (ReadSmallFile(path, holds, out problem) is not { } bytes) return null;
            var utf8 = bytes.AsSpan();
            if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static byte[]? ReadSmallFile(string path, string holds, out string? problem)
    {
        problem = null;
        FileSystemInfo entry = new FileInfo(path);
        if (entry.LinkTarget != null)
        {
            try { entry = entry.ResolveLinkTarget(returnFinalTarget: true) ?? entry; }
            catch (IOException e) { problem = $"it is a link that leads nowhere readable: {e.Message}"; return null; }
            if (!entry.Exists) { problem = "it is a link to nothing"; return null; }
        }
        if (Directory.Exists(entry.FullName)) { problem = "it is a folder, not a file"; return null; }
        if (!entry.Exists) return null;
        var length = new FileInfo(entry.FullName).Length;
        if (length == 0) { problem = "it is empty, or not a regular file"; return null; }
        if (length > MaxFileBytes) { problem = $"it is {length} bytes long; {holds} is a few lines"; return null; }

        // The size checked above may be stale by now: never read past the bound whatever it says.
        using var stream = new FileStream(entry.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        var buffer = new byte[MaxFileBytes + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > MaxFileBytes) { problem = $"it is longer than {MaxFileBytes} bytes; {holds} is a few lines"; return null; }
        return buffer.AsSpan(0, read).ToArray();
    }

    /// <summary>
    /// Writes a temporary file whole and renames it over the old one: never half a file. Null
    /// when it is written, else why not.
    /// </summary>
    public static string? WriteWhole(string path, Action<Utf8JsonWriter> write)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = $"{path}.{Environment.ProcessId}.tmp";
            using (var file = File.Create(temp))
            using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                write(json);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
