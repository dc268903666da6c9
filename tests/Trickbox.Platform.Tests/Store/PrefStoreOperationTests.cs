/*
 * Checks that writes inside a Hold reach the disk together, that a killed writer leaves no half
 * operation, and that PrefStore plays on and reports trouble when its files cannot be used. Most
 * tests write through one store and open the folder again with another to see what was really
 * saved. Writers that are killed or lack permissions run as Probe processes, whose printed lines
 * tell the test what they did. Each test gets its own StoreFolder, so damage done in one does not
 * reach the next.
 */
using System.Diagnostics;
using System.Globalization;

namespace Trickbox.Platform.Tests.Store;

/// <summary>The writes of one operation land together; a rollback or an unsaveable folder is told.</summary>
public sealed class PrefStoreOperationTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_operation_holds_its_writes_reads_them_back_and_saves_them_in_one_replace_at_its_outermost_end()
    {
        var store = _folder.Open();
        store.SetInt("coins", 100);
        var trace = new List<string>();
        store.Written += (k, v) => trace.Add($"{k}={v}");
        // Taken after the first save, so finding the same bytes inside the hold shows that nothing
        // has been written yet.
        var before = File.ReadAllBytes(_folder.Live);

        using (store.Hold())
        {
            store.SetInt("coins", store.GetInt("coins") - 25);
            // This inner hold ends at once, but the outer one is still open, so neither the file
            // nor Written may react to it.
            using (store.Hold()) store.SetInt("lastLevel", 7);
            Assert.Equal(75, store.GetInt("coins"));
            Assert.Equal(7, store.GetInt("lastLevel"));
            Assert.Equal(before, File.ReadAllBytes(_folder.Live));
            Assert.Empty(trace);
        }

        // Written is raised once the outer hold ends, in the order of the writes and with the
        // final values, 100 - 25 = 75 first.
        Assert.Equal(["coins=75", "lastLevel=7"], trace);
        // The previous copy ends up equal to the live one, so either can supply the newest values.
        Assert.Equal(File.ReadAllBytes(_folder.Live), File.ReadAllBytes(_folder.Previous));
        var reopened = _folder.Open();
        Assert.Equal(75, reopened.GetInt("coins"));
        Assert.Equal(7, reopened.GetInt("lastLevel"));
    }

    [Fact]
    public void A_writer_killed_during_two_key_operations_leaves_both_keys_or_neither()
    {
        var random = new Random(20261223);
        // The rounds share one folder, so each probe opens what the last kill left behind.
        for (var round = 0; round < 8; round++)
        {
            using var probe = Probe.Start("pair", _folder.Path, "coins", "yt");
            string? last = null;
            using var going = new ManualResetEventSlim();
            // The handler runs on another thread, hence the volatile write and the event. The
            // empty line that marks the end of the output is skipped, or it would replace the last
            // number.
            probe.OutputDataReceived += (_, e) =>
            {
                if (string.IsNullOrEmpty(e.Data)) return;
                Volatile.Write(ref last, e.Data);
                going.Set();
            };
            probe.BeginOutputReadLine();
            probe.BeginErrorReadLine();
            Assert.True(going.Wait(TimeSpan.FromSeconds(60)), "probe never stored a pair");
            Thread.Sleep(random.Next(0, 40));
            probe.Kill();
            // Waiting without a time limit also lets the remaining output arrive, so the number
            // read next is the last one printed.
            probe.WaitForExit();
            var confirmed = int.Parse(Volatile.Read(ref last)!, CultureInfo.InvariantCulture);

            var store = _folder.Open();
            Assert.Equal(store.GetInt("coins"), store.GetInt("yt"));
            // The probe may die after storing a pair but before printing it: with 41 printed, the
            // store may hold 41 or 42.
            Assert.InRange(store.GetInt("coins"), confirmed, confirmed + 1);
            Assert.Empty(_folder.Warnings);
        }
    }

    [Fact]
    public void A_second_claim_on_a_folder_is_refused_until_the_first_process_ends()
    {
        var first = _folder.Open();
        first.ClaimForThisProcess();
        var second = _folder.Open();
        var refused = Assert.Throws<StoreInUseException>(second.ClaimForThisProcess);
        Assert.Contains(_folder.Path, refused.Message);
        Assert.Contains("another copy of the game", refused.Message);
        // The folder is still shared for plain reads and writes (tools, tests).
        second.SetInt("a", 1);
        Assert.Equal(1, first.GetInt("a"));
    }

    [Fact]
    public void Out_of_range_values_read_clamped_are_logged_once_and_stay_in_the_file_until_a_write()
    {
        // This store has no limits set, so it can put 99 and -40 into the file.
        var raw = _folder.Open();
        raw.SetInt("lastLevel", 99);
        raw.SetInt("coins", -40);
        var text = File.ReadAllText(_folder.Live);

        var store = _folder.Open();
        store.Limit("lastLevel", 0, 30);
        store.Limit("coins", 0, int.MaxValue);
        // Six reads in three passes may give two warnings, one for each key.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(30, store.GetInt("lastLevel"));
            Assert.Equal(0, store.GetInt("coins"));
        }
        Assert.Equal(2, _folder.Warnings.Count);
        Assert.Contains(_folder.Warnings, w => w.Contains("\"lastLevel\" holds 99") && w.Contains(_folder.Live));
        Assert.Equal(text, File.ReadAllText(_folder.Live));

        // The sum starts from the clamped 0, giving 25; starting from the stored -40 would give
        // -15.
        store.SetInt("coins", store.GetInt("coins") + 25);
        Assert.Equal(25, _folder.Open().GetInt("coins"));
    }
}

/// <summary>
/// Save folders the player cannot fully use. Tests run as root, who may read anything, so the
/// permission cases run the store as the unprivileged user "nobody".
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnusableFolderTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public enum Case { LiveUnreadable, FolderOfSomeoneElse, FolderInPlaceOfLive, FolderInPlaceOfLock }

    [Theory]
    // the case, the coins read, what the player is told, whether the new value reaches the disk
    [InlineData(Case.LiveUnreadable, 20, "RolledBack", true)]
    [InlineData(Case.FolderOfSomeoneElse, 20, "CannotSave", false)]
    [InlineData(Case.FolderInPlaceOfLive, 20, "RolledBack", true)]
    [InlineData(Case.FolderInPlaceOfLock, 20, "CannotSave", false)]
    public async Task The_game_plays_on_with_what_can_be_read_and_says_so(Case setup, int read, string told, bool saved)
    {
        var store = _folder.Open();
        // Two saves make sure that a previous copy exists. It holds 20 too, so the cases that lose
        // the live file still read 20.
        store.SetInt("coins", 10);
        store.SetInt("coins", 20);
        var previous = File.ReadAllBytes(_folder.Previous);
        bool asNobody = false;
        switch (setup)
        {
            case Case.LiveUnreadable:
                // With no permission bits, even its new owner cannot read the file, but owning the
                // folder lets that user move it aside and save anew.
                File.SetUnixFileMode(_folder.Live, UnixFileMode.None);
                Chown(_folder.Path, 65534);
                asNobody = true;
                break;
            case Case.FolderOfSomeoneElse:
                // The folder stays with root. Others may list and read it but create nothing
                // there, so loading works and saving does not.
                File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                    UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                asNobody = true;
                break;
            case Case.FolderInPlaceOfLive:
                File.Delete(_folder.Live);
                Directory.CreateDirectory(_folder.Live);
                break;
            case Case.FolderInPlaceOfLock:
                // Only the lock is blocked here: both copies remain readable, but no save can go
                // through.
                File.Delete(Path.Combine(_folder.Path, "progress.lock"));
                Directory.CreateDirectory(Path.Combine(_folder.Path, "progress.lock"));
                break;
        }
        if (asNobody && Environment.UserName != "root") return; // the permission cases need root to set up
        // Null when a folder stands in the live file's place. That case expects a save, so the
        // comparison with these bytes is not reached.
        var live = File.Exists(_folder.Live) ? File.ReadAllBytes(_folder.Live) : null;

        var lines = (await RunProbe(asNobody, "try", _folder.Path, "coins", "55")).Split('\n');

        Assert.Contains($"read {read}", lines);
        Assert.Equal([$"told {told}"], lines.Where(l => l.StartsWith("told")).ToArray());
        Assert.Equal($"now 55 {(saved ? "saved" : "unsaved")}", lines[^1]);
        // Ownership and rights are given back first, so that the checks below meet an ordinary
        // folder.
        Chown(_folder.Path, 0);
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The good previous copy is never lost, and a file the game could not read is kept aside.
        if (saved)
        {
            Assert.Equal(55, _folder.Open().GetInt("coins"));
            Assert.Single(Directory.GetFileSystemEntries(_folder.Path, "progress.broken-*"));
        }
        else
        {
            Assert.Equal(live, File.ReadAllBytes(_folder.Live));
            Assert.Equal(previous, File.ReadAllBytes(_folder.Previous));
        }
    }

    [Fact]
    public void Both_copies_damaged_is_told_as_a_fresh_start()
    {
        var store = _folder.Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        File.WriteAllText(_folder.Live, "junk");
        File.WriteAllText(_folder.Previous, "junk");
        var reopened = _folder.Open();
        var told = new List<StoreTrouble>();
        // The damage is met while opening, before this handler exists, so the store has to keep
        // the news and deliver it on subscribing.
        reopened.Trouble += (kind, _) => told.Add(kind);
        Assert.Equal([StoreTrouble.StartedAfresh], told);
        Assert.Equal(0, reopened.GetInt("a"));
    }

    [Fact]
    public void A_live_file_damaged_while_the_game_runs_is_told_once()
    {
        var store = _folder.Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        var told = new List<StoreTrouble>();
        store.Trouble += (kind, _) => told.Add(kind);
        File.WriteAllText(_folder.Live, "junk");
        // A write time well apart from the last save makes the change visible even where file
        // times are coarse.
        File.SetLastWriteTimeUtc(_folder.Live, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(2, store.GetInt("a"));
        // A write after the rollback must not tell the player again, and it must carry the
        // recovered 2 for "a" into the new file.
        store.SetInt("b", 1);
        Assert.Equal([StoreTrouble.RolledBack], told);
        Assert.Equal(2, _folder.Open().GetInt("a"));
    }

    private static void Chown(string path, int uid)
    {
        // Only root may give files to another user, so for anyone else this does nothing.
        if (Environment.UserName != "root") return;
        using var p = Process.Start("chown", ["-R", $"{uid}:{uid}", path])!;
        p.WaitForExit();
    }

    private static Task<string> RunProbe(bool asNobody, params string[] args) =>
        asNobody ? Probe.RunAsNobodyAsync(args) : Probe.RunAsync(args);
}
