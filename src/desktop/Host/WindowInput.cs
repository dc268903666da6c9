using Microsoft.Xna.Framework;
using Trickbox.Desktop.Input;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>
/// The system's input into the mapper each tick: SDL's event watch (or, where it cannot be had,
/// the polled mouse and keys), and the device's accelerometer when it has one.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private PolledInput? _polled;
    private SdlAccelerometer? _accelerometer;

    public WindowInput(FingerTracker tracker) =>
        Mapper = new DesktopInputMapper(tracker) { Clipboard = SdlEventWatch.ClipboardText };

    public DesktopInputMapper Mapper { get; }

    /// <summary>Whether SDL's events come as they happen (else the loop cannot sleep until the next one).</summary>
    public bool Watching { get; private set; }

    public void Watch(GameWindow window, GameLog log)
    {
        window.TextInput += (_, e) => SdlEventWatch.Post(DesktopEvent.Typed(e.Character));
        Watching = SdlEventWatch.Install(out var problem);
        if (Watching) return;
        log.Warn($"SDL's event watch is not available ({problem}); using polled mouse and keys, which miss very short clicks and have no touchscreen");
        _polled = new PolledInput();
    }

    public void OpenAccelerometer(GameLog log)
    {
        _accelerometer = SdlAccelerometer.Open(out var noSensor);
        if (_accelerometer != null) log.Info("reading the device's accelerometer: shaking it shakes the phone in the game");
        else if (noSensor != null) log.Debug($"no accelerometer: {noSensor}");
    }

    /// <summary>What came in since the last tick, into the mapper, and the mapper's own time moved on.</summary>
    public void Feed(Letterbox window, bool textFieldFocused, bool windowActive, float dt)
    {
        var mapper = Mapper;
        mapper.Letterbox = window;
        mapper.TextFieldFocused = textFieldFocused;
        if (Watching) SdlEventWatch.Drain(mapper);
        else _polled?.Poll(mapper, windowActive);
        if (_accelerometer != null) mapper.DeviceReading = _accelerometer.Read();
        mapper.Advance(dt);
    }

    public void Dispose()
    {
        if (Watching) SdlEventWatch.Uninstall();
        _accelerometer?.Dispose();
    }
}
