namespace Trickbox.Platform;

/// <summary>
/// The progress folder's lock file, held only while a process reads, changes and writes the
/// progress, so that two processes sharing the folder never lose each other's keys.
/// </summary>
internal static class FolderLock
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Takes the lock file exclusively (FileShare.None, an flock on Unix, released by the OS if
    /// the process dies). Only a lock held by another process is waited for, and only when
    /// <paramref name="wait"/>; anything else (a read-only disk, a full one, no permission) never
    /// mends by waiting and throws at once. Disposing the stream releases the lock.
    /// </summary>
    public static FileStream Take(string path, string folder, bool wait = true)
    {
        var deadline = DateTime.UtcNow + Timeout;
        var pause = 1;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                if (!wait || DateTime.UtcNow > deadline)
                {
                    throw new IOException($"Progress folder {folder} stayed locked by another process{(wait ? $" for {Timeout.TotalSeconds:0} s" : "")} ({e.Message}).", e);
                }
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
        }
    }

    /// <summary>
    /// True when opening a file failed only because another process holds it: EWOULDBLOCK from the
    /// flock on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    /// </summary>
    public static bool IsHeldElsewhere(IOException e) => e.HResult switch
    {
        11 when OperatingSystem.IsLinux() => true,
        35 when OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() => true,
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true,
        _ => false,
    };
}
