using System.Diagnostics;
using Trickbox.Desktop.Input;

namespace Trickbox.Desktop;

/// <summary>
/// Holds the loop to the display's rate. Where vsync works, the swap already waits for the
/// display and the pacer never sleeps; where it does not (a virtual display, a driver that
/// ignores it), the loop would otherwise spin hundreds of frames a second. While the screen is
/// at rest the wait is on SDL's event queue, so a click or a key ends it at once.
/// </summary>
internal sealed class FramePacer
{
    // Less than this left before the next frame is not worth a sleep: Sleep overshoots by about
    // that much, and under vsync it would push the frame past the display's refresh.
    private const double MinSleepMs = 1.5;

    private readonly bool _events;
    private double _periodMs = 1000.0 / 60;
    private long _next;

    public FramePacer(bool events) => _events = events;

    public double PeriodMs => _periodMs;

    /// <summary>Follows the display's refresh rate; an unknown or odd one keeps 60 Hz.</summary>
    public void SetRate(int hertz)
    {
        if (hertz is >= 24 and <= 500) _periodMs = 1000.0 / hertz;
    }

    /// <summary>Waits for the next frame's turn; at rest, an event arriving ends the wait early.</summary>
    public void Wait(bool resting)
    {
        long now = Stopwatch.GetTimestamp();
        long period = (long)(_periodMs * Stopwatch.Frequency / 1000);
        if (_next == 0 || now - _next > period) _next = now; // late (or first): start counting again from now
        double leftMs = (_next - now) * 1000.0 / Stopwatch.Frequency;
        if (leftMs >= MinSleepMs)
        {
            int ms = (int)leftMs;
            int woken = resting && _events ? SdlEventWatch.WaitForEvent(ms) : -1;
            if (woken < 0) Thread.Sleep(ms);
            // Woken early by input: the frame starts now and the count goes on from here.
            if (woken == 1) _next = Math.Min(_next, Stopwatch.GetTimestamp());
        }
        _next += period;
    }
}
