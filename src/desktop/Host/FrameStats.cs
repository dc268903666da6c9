using System.Diagnostics;
using Trickbox.Desktop.Rendering;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>
/// Frame times and allocations, written to the debug log every ten seconds, and the time to
/// the first frame once. Every tick counts, drawn or at rest, from the start of its Update to
/// the end of its swap; the bytes are those allocated inside the same frames. Between reports
/// it only writes numbers into arrays it already has.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 4096;
    private readonly GameLog _log;
    private readonly double[] _times = new double[Capacity];
    private readonly double[] _sorted = new double[Capacity];
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _sinceReport = Stopwatch.StartNew();
    private int _count, _drawn;
    private long _frames;
    private long _allocatedAtBegin, _allocated;

    public FrameStats(GameLog log) => _log = log;

    public void BeginFrame()
    {
        // The first frame counts from its first Update to its first drawing, however many ticks that took.
        if (_frames == 0 && _frame.IsRunning) return;
        _frame.Restart();
        _allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(ArtCache art, bool drawn)
    {
        if (!_frame.IsRunning || (_frames == 0 && !drawn)) return;
        double ms = _frame.Elapsed.TotalMilliseconds;
        _frame.Stop();
        _frames++;
        if (_frames == 1)
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _log.Debug($"first frame: {ms:F0} ms to build and draw, {sinceStart.TotalMilliseconds:F0} ms after the process started; "
                + $"{art.Rasterised} pictures rasterised in {art.RasterMilliseconds:F0} ms, {art.DiskHits} from the disk cache, {art.PrefetchHits} made ahead");
            return;
        }
        if (!_log.Enabled(LogLevel.Debug)) return;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocatedAtBegin;
        if (_count < Capacity) _times[_count++] = ms;
        if (drawn) _drawn++;
        if (_sinceReport.Elapsed.TotalSeconds < 10 || _count == 0) return;
        Array.Copy(_times, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += _sorted[i];
        _log.Debug($"frames: {_count} ({_drawn} drawn, {_count - _drawn} at rest), mean {sum / _count:F2} ms, p99 {_sorted[(int)(_count * 0.99)]:F2} ms, "
            + $"max {_sorted[_count - 1]:F2} ms, {_allocated / _count} bytes allocated a frame; art: {art.Rasterised} rasterised "
            + $"({art.RasterMilliseconds:F0} ms), {art.DiskHits} from disk, {art.PrefetchHits} made ahead, {art.MemoryHits} from memory");
        _count = 0;
        _drawn = 0;
        _allocated = 0;
        _sinceReport.Restart();
    }
}
