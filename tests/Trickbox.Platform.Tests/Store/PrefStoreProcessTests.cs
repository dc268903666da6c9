/*
 * Runs PrefStore beside Probe processes on the same folder, checking that each side sees the
 * other's writes, that writers at the same time lose no keys, and that a kill leaves a whole
 * value. Probes take a command with arguments and answer in printed text. KillWhileCounting turns
 * the last printed number into the lower bound for the kill test.
 */
using System.Globalization;

namespace Trickbox.Platform.Tests.Store;

public sealed class PrefStoreProcessTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Another_process_reads_our_values_and_we_see_its_writes_without_reopening()
    {
        var store = _folder.Open();
        store.SetInt("ours", -123456);

        Assert.Equal("-123456", await Probe.RunAsync("get", _folder.Path, "ours"));
        await Probe.RunAsync("set", _folder.Path, "theirs", "2147483647");

        // The store was opened before the probe wrote, so a read has to notice the changed file.
        Assert.Equal(int.MaxValue, store.GetInt("theirs"));
        Assert.Equal(-123456, store.GetInt("ours"));
    }

    [Fact]
    public async Task Processes_writing_at_the_same_time_keep_each_others_keys()
    {
        const int count = 150;
        var store = _folder.Open();
        // Both probes are started before the loop so that three writers overlap. Their "150" must
        // match count, since 3 * 150 = 450 keys are expected.
        var others = new[] { Probe.RunAsync("fill", _folder.Path, "a", "150"), Probe.RunAsync("fill", _folder.Path, "b", "150") };
        for (var i = 0; i < count; i++) store.SetInt($"c{i}", i + 1);
        await Task.WhenAll(others);

        var all = _folder.Open().Snapshot();
        Assert.Equal(3 * count, all.Count);
        foreach (var prefix in "abc")
        {
            for (var i = 0; i < count; i++) Assert.Equal(i + 1, all[$"{prefix}{i}"]);
        }
        Assert.Empty(_folder.Warnings);
    }

    [Fact]
    public void A_writer_killed_at_random_moments_leaves_the_old_or_the_new_value()
    {
        // No later step writes this key, so it shows whether a kill harms values the writer was
        // not changing.
        _folder.Open().SetInt("keep", 42);
        var random = new Random(20251223);
        for (var round = 0; round < 8; round++)
        {
            var confirmed = KillWhileCounting(random.Next(0, 40));

            var store = _folder.Open();
            Assert.InRange(store.GetInt("n"), confirmed, confirmed + 1);
            Assert.Equal(42, store.GetInt("keep"));
            Assert.Empty(_folder.Warnings);
            Assert.Empty(_folder.Files("*broken*"));
            // Checked after the folder is opened again, by when no temporary file of the killed
            // writer may remain.
            Assert.Empty(_folder.Files("*.tmp-*"));
        }
    }

    /// <summary>Lets the probe count for a while, kills it, and returns the last value it reported stored.</summary>
    private int KillWhileCounting(int milliseconds)
    {
        using var probe = Probe.Start("count", _folder.Path, "n");
        string? last = null;
        using var counting = new ManualResetEventSlim();
        probe.OutputDataReceived += (_, e) =>
        {
            if (string.IsNullOrEmpty(e.Data)) return;
            Volatile.Write(ref last, e.Data);
            counting.Set();
        };
        probe.BeginOutputReadLine();
        probe.BeginErrorReadLine();
        // Waiting for a first number keeps last from being null and starts the delay while the
        // probe is already writing.
        Assert.True(counting.Wait(TimeSpan.FromSeconds(60)), "probe never stored a value");
        Thread.Sleep(milliseconds);
        probe.Kill();
        probe.WaitForExit();
        return int.Parse(Volatile.Read(ref last)!, CultureInfo.InvariantCulture);
    }
}
