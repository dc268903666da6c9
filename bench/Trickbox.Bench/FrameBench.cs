using System.Diagnostics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>
/// The one measuring loop of the frame lines: a frame is fed its input and stepped, 5000 times,
/// timed one by one, with the bytes the whole run allocated on this thread.
/// </summary>
internal static class FrameBench
{
    public const int Frames = 5000;
    private static readonly double[] Times = new double[Frames];

    /// <summary>The game on an in-memory store, fed by the given fingers.</summary>
    public static Engine Game(ContentLibrary content, GameLog log, FingerTracker fingers) =>
        GameSetup.CreateEngine(content, PrefStore.InMemory(), log, new RecordingAppServices(), new Settings(), fingers);

    /// <summary>Runs <paramref name="frame"/> (input, then one engine frame) and prints median, p99 and bytes a frame.</summary>
    public static void Measure(string what, Action<int> frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame(i);
            Times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(Times);
        Console.WriteLine($"frame, {what,-28} {Times[Frames / 2],7:F1} us {Times[Frames * 99 / 100],7:F1} us {bytes / (double)Frames,8:F1} B");
    }
}
