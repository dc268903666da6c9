using System.Runtime.InteropServices;

namespace Trickbox.Desktop;

/// <summary>
/// On Windows the game is a windowed program, which starts with no console of its own: started
/// from Explorer it opens none beside the window. Started from a console (cmd, PowerShell), it
/// writes its --help, --check and --play output and its log to that console; output sent to a
/// file or a pipe goes there, as for any program.
/// </summary>
internal static partial class ParentConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint FileTypeDisk = 1, FileTypePipe = 3;
    private const uint AttachParentProcess = 0xFFFFFFFF;

    /// <summary>Call before anything touches <see cref="Console"/>: it reads the handles once.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        nint output = GetStdHandle(StdOutput), error = GetStdHandle(StdError);
        bool outputRedirected = IsFileOrPipe(output), errorRedirected = IsFileOrPipe(error);
        if (outputRedirected && errorRedirected) return;
        // No console to attach to (started from Explorer) is the usual case, and not a fault.
        if (!AttachConsole(AttachParentProcess)) return;
        // Attaching points all the handles at the console; what the caller redirected stays so.
        if (outputRedirected) SetStdHandle(StdOutput, output);
        if (errorRedirected) SetStdHandle(StdError, error);
    }

    private static bool IsFileOrPipe(nint handle)
    {
        if (handle == 0 || handle == -1) return false;
        uint type = GetFileType(handle);
        return type == FileTypeDisk || type == FileTypePipe;
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);
}
