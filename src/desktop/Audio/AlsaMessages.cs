using System.Runtime.InteropServices;
using Trickbox.Platform;

namespace Trickbox.Desktop.Audio;

/// <summary>
/// OpenAL's ALSA backend asks libasound for the default device as sound starts. On a machine with
/// no sound card libasound answers with eight "ALSA lib ..." lines of its own, printed straight to
/// the terminal by its default error handler, before the game says once that it runs silent.
/// Giving libasound a handler of ours, before OpenAL opens it, sends those lines to the log as
/// debug lines instead (shown with --log debug). OpenAL loads the same libasound.so.2 by name, so
/// it is the same library and sees the same handler; this keeps its own handle, so it stays loaded.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static GameLog? _log;
    private static bool _looked;
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int> _set;

    public static void Quiet(GameLog log)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!_looked)
        {
            _looked = true;
            // No libasound here (a machine with PulseAudio alone, say): nothing to quiet.
            if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
                _set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set;
        }
        if (_set == null) return;
        _log = log;
        _set(&OnMessage);
    }

    /// <summary>
    /// Gives libasound its own handler back as sound closes, so that OpenAL's mixer thread never
    /// calls into the runtime while the process is ending.
    /// </summary>
    public static void Restore()
    {
        if (_set != null) _set(null);
    }

    // libasound's handler takes the format's arguments after these five (it is variadic); they
    // are not read, so a line carries the format as it stands, which names what failed.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(byte* file, int line, byte* function, int error, byte* format)
    {
        try
        {
            var log = _log;
            if (log == null || !log.Enabled(LogLevel.Debug)) return;
            log.Debug($"ALSA {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)} ({Marshal.PtrToStringUTF8((nint)file)}:{line}, error {error})");
        }
        catch
        {
            // Nothing may cross back into native code.
        }
    }
}
