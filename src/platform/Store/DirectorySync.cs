using System.Runtime.InteropServices;

namespace Trickbox.Platform;

/// <summary>Makes renames in a folder durable: fsync of the directory on Linux, nothing elsewhere.</summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;
    private const int CloseOnExec = 0x80000; // same value on every Linux architecture .NET runs on

    private static bool _unavailable;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() || _unavailable) return;
        try
        {
            var fd = open(folder, ReadOnly | CloseOnExec);
            if (fd < 0) return;
            try
            {
                fsync(fd);
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
