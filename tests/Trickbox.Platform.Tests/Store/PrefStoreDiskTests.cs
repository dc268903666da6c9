/*
 * Checks how PrefStore copes with a read-only disk and how it claims a folder through the
 * progress.in-use mark. The disk test saves while the source is writable, mounts it, plays on in
 * memory, then makes it writable and expects the held values to be saved. The mark tests put a
 * different obstacle at the mark's path, let one store claim the folder and expect the next claim
 * to be refused.
 */
using System.Diagnostics;

namespace Trickbox.Platform.Tests.Store;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyDiskTests
{
    [ReadOnlyMountFact]
    public void A_read_only_disk_is_played_on_in_memory_told_once_and_never_waited_for()
    {
        using var disk = new ReadOnlyMount();
        var log = new GameLog(TextWriter.Null);
        // These coins are saved before the mount, so the store has a file to load. Its bytes are
        // kept to show that the later failed saves leave it unchanged.
        PrefStore.Open(disk.Source, log).SetInt("coins", 10);
        var file = File.ReadAllBytes(System.IO.Path.Combine(disk.Source, "progress.txt"));
        disk.Mount();

        var clock = Stopwatch.StartNew();
        var store = PrefStore.Open(disk.Path, log);
        var told = new List<StoreTrouble>();
        store.Trouble += (kind, _) => told.Add(kind);
        store.ClaimForThisProcess();
        Assert.Equal(10, store.GetInt("coins"));
        // Five rounds of 5 coins take 10 to 35, each reading what the round before left in memory,
        // and the last leaves hints at 5.
        for (int press = 1; press <= 5; press++)
        {
            using (store.Hold())
            {
                store.SetInt("coins", store.GetInt("coins") + 5);
                store.SetInt("hints", press);
            }
        }
        // Each of these used to wait 10 s for a lock that a read-only disk never gives.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
        Assert.Equal((35, 5), (store.GetInt("coins"), store.GetInt("hints")));
        Assert.True(store.HasUnsaved);
        Assert.Equal([StoreTrouble.CannotSave], told);
        Assert.Equal(file, File.ReadAllBytes(System.IO.Path.Combine(disk.Path, "progress.txt")));

        // Writable again: a change right after the last failed try waits its turn, a later one saves all.
        disk.Writable(true);
        store.SetInt("yt", 1);
        Assert.True(store.HasUnsaved);
        store.RetryGap = TimeSpan.Zero;
        // The value is the same as before, yet the call must still save everything that was
        // waiting, now that no gap holds the next try back.
        store.SetInt("yt", 1);
        Assert.False(store.HasUnsaved);
        var reopened = PrefStore.Open(disk.Path, log);
        Assert.Equal((35, 5, 1), (reopened.GetInt("coins"), reopened.GetInt("hints"), reopened.GetInt("yt")));
        Assert.Equal([StoreTrouble.CannotSave], told);
    }
}

/// <summary>Whatever stands where the game marks its folder as in use, one copy holds it and a second is refused.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InUseMarkTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    /// <summary>
    /// Lies outside the store's folder, so the links have a target whose contents can be compared
    /// before and after the claim.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("trickbox-outside-").FullName;

    public void Dispose()
    {
        _folder.Dispose();
        Directory.Delete(_outside, true);
    }

    private string Mark => Path.Combine(_folder.Path, "progress.in-use");

    public enum Case { LeftOverFile, Folder, LinkToItself, DanglingLink, LinkToAFileElsewhere, LinkToAFolderElsewhere }

    /// <summary>
    /// The flag says whether a warning naming the mark's path is expected. Only a left-over plain
    /// file is taken over silently.
    /// </summary>
    [Theory]
    [InlineData(Case.LeftOverFile, false)]
    [InlineData(Case.Folder, true)]
    [InlineData(Case.LinkToItself, true)]
    [InlineData(Case.DanglingLink, true)]
    [InlineData(Case.LinkToAFileElsewhere, true)]
    [InlineData(Case.LinkToAFolderElsewhere, true)]
    public void The_first_copy_claims_the_folder_a_second_is_refused_and_nothing_outside_is_touched(Case setup, bool logged)
    {
        var elsewhere = Path.Combine(_outside, "target");
        switch (setup)
        {
            case Case.LeftOverFile: File.WriteAllText(Mark, ""); break;
            case Case.Folder:
                Directory.CreateDirectory(Mark);
                File.WriteAllText(Path.Combine(Mark, "note"), "kept");
                break;
            case Case.LinkToItself: File.CreateSymbolicLink(Mark, Mark); break;
            case Case.DanglingLink: File.CreateSymbolicLink(Mark, elsewhere); break;
            case Case.LinkToAFileElsewhere:
                File.WriteAllText(elsewhere, "someone's file");
                File.CreateSymbolicLink(Mark, elsewhere);
                break;
            case Case.LinkToAFolderElsewhere:
                Directory.CreateDirectory(elsewhere);
                Directory.CreateSymbolicLink(Mark, elsewhere);
                break;
        }
        // Listed after the setup, so a difference later comes from the claim. With the dangling
        // link the list is empty, and a claim that wrote through the link would add "target" to
        // it. Sorting is needed because the listing has no promised order.
        var outsideBefore = Directory.GetFileSystemEntries(_outside, "*", SearchOption.AllDirectories).Order().ToArray();

        var first = _folder.Open();
        first.ClaimForThisProcess();
        // Both stores live in this one process, so the refusal must work between two stores as
        // well as between two processes.
        Assert.Throws<StoreInUseException>(_folder.Open().ClaimForThisProcess);

        var mark = new FileInfo(Mark);
        Assert.True(mark.Exists && mark.LinkTarget is null, "the mark is a plain file");
        Assert.Equal(outsideBefore, Directory.GetFileSystemEntries(_outside, "*", SearchOption.AllDirectories).Order().ToArray());
        if (setup == Case.LinkToAFileElsewhere) Assert.Equal("someone's file", File.ReadAllText(elsewhere));
        // The folder in the way is moved aside under a new name with its note intact, not deleted.
        if (setup == Case.Folder) Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(Directory.GetDirectories(_folder.Path, "progress.in-use.broken-*")), "note")));
        Assert.Equal(logged, _folder.Warnings.Any(w => w.Contains(Mark)));
    }

    // Root may open any file, so a mark the player may not open is tried as "nobody".
    [Fact]
    public async Task A_mark_the_player_may_not_open_is_replaced_and_still_stops_a_second_copy()
    {
        if (Environment.UserName != "root") return; // setting it up needs root
        File.WriteAllText(Mark, "");
        File.SetUnixFileMode(Mark, UnixFileMode.None);
        // The folder is handed to user 65534 but the mark stays with root, as chown is not
        // recursive here. The player thus cannot open the mark but can replace it, which takes
        // rights on the folder alone.
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using (var chown = Process.Start("chown", ["65534:65534", _folder.Path])!) chown.WaitForExit();

        var lines = (await Probe.RunAsNobodyAsync("claim", _folder.Path)).Split('\n');

        Assert.Equal(["claimed", "refused"], lines);
    }
}
