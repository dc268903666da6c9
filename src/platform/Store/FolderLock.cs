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
    /// the process dies), retrying while another process holds it. Disposing the stream releases it.
    /// </summary>
    public static FileStream Take(string path, string folder)
    {
        var deadline = DateTime.UtcNow + Timeout;
        var wait = 1;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new IOException($"Progress folder {folder} stayed locked by another process for {Timeout.TotalSeconds:0} s ({e.Message}).", e);
                }
                Thread.Sleep(wait);
                wait = Math.Min(wait * 2, 20);
            }
        }
    }
}
