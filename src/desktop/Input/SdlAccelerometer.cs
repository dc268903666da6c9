using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trickbox.Desktop.Input;

/// <summary>
/// The machine's own accelerometer, where it has one (tablets, convertibles, phones running the
/// desktop build), read through SDL's sensor API once a frame. Most desktops have none: then
/// <see cref="Open"/> gives null and the S key and the shake button are the only shakes.
/// </summary>
internal sealed unsafe class SdlAccelerometer : IDisposable
{
    private const string Library = "SDL2";
    private const uint InitSensor = 0x8000;
    private const int SensorAccel = 1;
    private const float StandardGravity = 9.80665f;

    private nint _sensor;

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_InitSubSystem(uint flags);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_NumSensors();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SensorGetDeviceType(int deviceIndex);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern nint SDL_SensorOpen(int deviceIndex);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SensorUpdate();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SensorGetData(nint sensor, float* data, int count);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SensorClose(nint sensor);

    // The event watch sets up where SDL is loaded from; this class uses the same library.
    static SdlAccelerometer() => RuntimeHelpers.RunClassConstructor(typeof(SdlEventWatch).TypeHandle);

    private SdlAccelerometer(nint sensor) => _sensor = sensor;

    /// <summary>The first accelerometer SDL knows of, or null (with the reason) when there is none to read.</summary>
    public static SdlAccelerometer? Open(out string? problem)
    {
        problem = null;
        try
        {
            if (SDL_InitSubSystem(InitSensor) != 0) { problem = "SDL's sensors could not be started"; return null; }
            int n = SDL_NumSensors();
            for (int i = 0; i < n; i++)
            {
                if (SDL_SensorGetDeviceType(i) != SensorAccel) continue;
                var sensor = SDL_SensorOpen(i);
                if (sensor != 0) return new SdlAccelerometer(sensor);
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>This frame's reading in g, or null if the sensor gave none.</summary>
    public Vector3? Read()
    {
        if (_sensor == 0) return null;
        float* v = stackalloc float[3];
        SDL_SensorUpdate();
        if (SDL_SensorGetData(_sensor, v, 3) != 0) return null;
        return ToGame(v[0], v[1], v[2]);
    }

    /// <summary>
    /// SDL gives metres per second squared, pointing away from the ground (a device lying face up
    /// reads +9.8 on z); the game wants g, pointing towards it, as a phone reports it: (0, 0, -1).
    /// </summary>
    public static Vector3 ToGame(float x, float y, float z) => new Vector3(x, y, z) / -StandardGravity;

    public void Dispose()
    {
        if (_sensor == 0) return;
        try { SDL_SensorClose(_sensor); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _sensor = 0;
    }
}
