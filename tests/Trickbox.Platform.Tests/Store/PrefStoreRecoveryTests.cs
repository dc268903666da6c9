/*
 * Damages, deletes or blocks the store's files between writes and checks what a later open still
 * reads. The first class writes through one store, changes the live or spare file behind it, then
 * opens another store on the same folder and checks values, files set aside and warnings. The
 * second class swaps the whole folder for a plain file while a store is in use, puts it back, and
 * checks that the next write also saves what had not reached the disk.
 */
namespace Trickbox.Platform.Tests.Store;

public sealed class PrefStoreRecoveryTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public enum Damage { Truncated, Emptied, Zeroed, Garbage, HandEdited }

    /// <summary>
    /// Returns a new array and leaves good as it was. Garbage is a fixed pattern cut to a byte:
    /// index 7 gives 7 * 37 + 11 = 270, stored as 14. HandEdited changes something only when the
    /// file holds a=2, so it needs the case with two writes.
    /// </summary>
    private static byte[] Apply(Damage damage, byte[] good) => damage switch
    {
        Damage.Truncated => good[..(good.Length - 3)],
        Damage.Emptied => [],
        Damage.Zeroed => new byte[good.Length],
        Damage.Garbage => [.. Enumerable.Range(0, good.Length).Select(i => (byte)(i * 37 + 11))],
        _ => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(good).Replace("a=2", "a=9")),
    };

    [Theory]
    [InlineData(Damage.Truncated, true)]
    [InlineData(Damage.Emptied, true)]
    [InlineData(Damage.Zeroed, true)]
    [InlineData(Damage.Garbage, true)]
    [InlineData(Damage.HandEdited, true)]
    [InlineData(Damage.Zeroed, false)]
    [InlineData(Damage.Garbage, false)]
    public void A_damaged_live_file_is_kept_aside_reported_once_and_its_spare_copy_loses_nothing(Damage damage, bool twoWrites)
    {
        var store = _folder.Open();
        store.SetInt("a", 1);
        if (twoWrites) store.SetInt("a", 2);
        var damaged = Apply(damage, File.ReadAllBytes(_folder.Live));
        File.WriteAllBytes(_folder.Live, damaged);
        // The spare copy was written with the live file, so the last write survives the damage.
        var expected = twoWrites ? 2 : 1;

        var reopened = _folder.Open();
        Assert.Equal(expected, reopened.GetInt("a"));
        // Single fails on no match as well as on two. The pattern does not match a spare set
        // aside, whose name starts with progress.prev.broken-.
        var broken = Assert.Single(_folder.Files("progress.broken-*"));
        Assert.Equal(damaged, File.ReadAllBytes(broken));
        var warning = Assert.Single(_folder.Warnings);
        Assert.Contains(_folder.Live, warning);
        Assert.Contains(broken, warning);

        // Once moved aside it is not reported again, and writing carries on from the good copy.
        reopened.SetInt("b", 3);
        // This open reads from disk what the second store wrote. All three opens log to the same
        // list, so a repeated report would raise its count to two.
        var third = _folder.Open();
        Assert.Equal(expected, third.GetInt("a"));
        Assert.Equal(3, third.GetInt("b"));
        Assert.Single(_folder.Warnings);
        Assert.Equal(damaged, File.ReadAllBytes(broken));
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_from_zero_and_keeps_both()
    {
        var store = _folder.Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        File.WriteAllText(_folder.Live, "not progress at all\n");
        var previous = File.ReadAllBytes(_folder.Previous);
        // Flipping the lowest bit of the next-to-last byte keeps the length, so the damage shows
        // only in the content.
        previous[^2] ^= 0x01;
        File.WriteAllBytes(_folder.Previous, previous);

        var reopened = _folder.Open();
        Assert.Empty(reopened.Snapshot());
        Assert.Equal("not progress at all\n", File.ReadAllText(Assert.Single(_folder.Files("progress.broken-*"))));
        Assert.Equal(previous, File.ReadAllBytes(Assert.Single(_folder.Files("progress.prev.broken-*"))));
        Assert.Equal(2, _folder.Warnings.Count);
    }

    [Theory]
    // A writer killed between its two renames leaves the spare one write behind; a live file gone
    // (deleted by hand) leaves the spare in charge.
    [InlineData(false)]
    [InlineData(true)]
    public void A_spare_copy_behind_or_a_missing_live_file_loses_nothing_and_is_not_an_error(bool liveGone)
    {
        var store = _folder.Open();
        store.SetInt("a", 1);
        // These bytes hold a=1. Written over the spare, they leave the live file at 2 and the
        // spare at 1, and the read must give 2. With the live file deleted instead, the untouched
        // spare must give the same 2.
        var behind = File.ReadAllBytes(_folder.Live);
        store.SetInt("a", 2);
        if (liveGone) File.Delete(_folder.Live);
        else File.WriteAllBytes(_folder.Previous, behind);

        var reopened = _folder.Open();
        Assert.Equal(2, reopened.GetInt("a"));
        Assert.Empty(_folder.Warnings);
        reopened.SetInt("b", 1);
        Assert.Equal(2, _folder.Open().GetInt("a"));
        // One write after the recovery must leave both files with the same bytes, whichever of
        // them was behind or missing.
        Assert.Equal(File.ReadAllBytes(_folder.Live), File.ReadAllBytes(_folder.Previous));
    }
}

public class PrefStoreWriteFailureTests
{
    [Fact]
    public void A_write_that_fails_keeps_the_value_says_so_once_and_is_saved_by_the_next_write()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trickbox-fail-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        var log = new GameLog(TextWriter.Null);
        log.Line += (_, l) => lines.Add(l);
        var store = PrefStore.Open(dir, log);
        // The sets below follow each other without a wait, and the last must reach the disk at
        // once, so no retry gap may hold it back.
        store.RetryGap = TimeSpan.Zero;
        store.SetInt("coins", 5);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;

        // The folder disappears and a file takes its place: every write now fails.
        var saved = Path.Combine(Path.GetTempPath(), "trickbox-aside-" + Guid.NewGuid().ToString("N"));
        // Moving the folder keeps its files for the return, and the plain file at its path stops
        // the store from creating a new folder there.
        Directory.Move(dir, saved);
        File.WriteAllText(dir, "not a folder");
        try
        {
            store.SetInt("coins", 30);
            store.SetInt("lastLevel", 4);
            Assert.Equal(30, store.GetInt("coins"));
            Assert.Equal(4, store.GetInt("lastLevel"));
            // Two sets have failed by now, but the event may be raised only for the first.
            Assert.Single(failures);
            Assert.True(store.HasUnsaved);
        }
        finally
        {
            // The file has to go first, as the move needs a free destination. Being in finally,
            // this also runs when a check above fails.
            File.Delete(dir);
            Directory.Move(saved, dir);
        }
        // Only hints is set after the folder is back, yet the reopened store must also read 30 and
        // 4: a write saves every pending value, not just its own key.
        store.SetInt("hints", 1);
        Assert.False(store.HasUnsaved);
        var reopened = PrefStore.Open(dir, log);
        Assert.Equal(30, reopened.GetInt("coins"));
        Assert.Equal(4, reopened.GetInt("lastLevel"));
        Assert.Equal(1, reopened.GetInt("hints"));
        Directory.Delete(dir, true);
    }
}
