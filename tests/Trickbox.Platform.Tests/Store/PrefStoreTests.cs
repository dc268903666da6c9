/*
 * Checks the store's everyday contract: which keys it takes, what it writes, when it raises its
 * event and where its folder lies. Most tests work through a StoreFolder and open several stores
 * on the same folder, one standing for a later run or for another process that shares the file.
 * The folder rules are tested by passing in the platform, the environment lookup and the two base
 * folders, so they do not depend on the machine; one last test asks the real machine.
 */
namespace Trickbox.Platform.Tests.Store;

public sealed class PrefStoreTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Written in this order, so overwritten must end at -2. The padded key keeps its spaces,
    /// carriage return and tab, which fails if a reader trims lines or splits them at a carriage
    /// return.
    /// </summary>
    private static readonly (string Key, int Value)[] Cases =
    [
        ("level", 3),
        ("lowest", int.MinValue),
        ("highest", int.MaxValue),
        ("minus one", -1),
        ("zero", 0),
        ("ключ ✓ 🎲", 7),
        (" padded\rkey\t", 5),
        ("overwritten", 1),
        ("overwritten", -2),
    ];

    [Fact]
    public void Values_survive_a_new_instance_and_unwritten_keys_read_zero()
    {
        var first = _folder.Open();
        foreach (var (key, value) in Cases) first.SetInt(key, value);

        var second = _folder.Open();
        // GroupBy keeps the order inside a group, so Last is the value written last. The nine
        // writes leave eight keys.
        var expected = Cases.GroupBy(c => c.Key).ToDictionary(g => g.Key, g => g.Last().Value);
        foreach (var (key, value) in expected) Assert.Equal(value, second.GetInt(key));
        Assert.Equal(0, second.GetInt("never written"));
        // Sorting both sides leaves the snapshot's order open. Equality also shows that the key
        // zero is stored though its value is 0, and that reading a key never written did not add
        // it.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), second.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(_folder.Live, second.FilePath);
        Assert.Contains("\nlowest=-2147483648\n", File.ReadAllText(_folder.Live));
        Assert.Empty(_folder.Warnings);
    }

    [Fact]
    public void Keys_that_cannot_round_trip_are_refused()
    {
        var store = _folder.Open();
        // A line of the file is key=value, so an equals sign or a line feed in a key would change
        // how it is read back, and an unpaired surrogate has no UTF-8 form.
        foreach (var key in new[] { "", "a=b", "=", "two\nlines", "lone \uD800 surrogate", "reversed \uDC00\uD800 pair" })
        {
            Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
            Assert.Throws<ArgumentException>(() => store.GetInt(key));
        }
        // Throws wants the exact type, so null must give ArgumentNullException while the keys
        // above must give plain ArgumentException.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Empty(store.Snapshot());
        Assert.False(File.Exists(_folder.Live));
    }

    [Fact]
    public void Written_is_raised_for_every_set_in_memory_and_on_disk()
    {
        foreach (var store in new[] { PrefStore.InMemory(), _folder.Open() })
        {
            var trace = new List<(string, int)>();
            store.Written += (key, value) => trace.Add((key, value));
            store.SetInt("a", 1);
            // Setting a value the key already has must still raise the event, so the trace holds
            // three entries rather than two.
            store.SetInt("a", 1);
            store.SetInt("b", -5);
            Assert.Equal([("a", 1), ("a", 1), ("b", -5)], trace);
            Assert.Equal(1, store.GetInt("a"));
            Assert.Equal(0, store.GetInt("c"));
        }
        Assert.Null(PrefStore.InMemory().FilePath);
    }

    [Fact]
    public void Another_instance_sees_each_write_at_once_and_idle_reads_do_not_allocate()
    {
        // Both stores are open before the first write, so the reader can learn of a value only by
        // noticing that the file changed.
        var reader = _folder.Open();
        var writer = _folder.Open();
        Assert.Equal(0, reader.GetInt("k"));
        // Same-length files in quick succession: a change check on size and a coarse clock
        // alone would miss most of these.
        for (var i = 1; i <= 9; i++)
        {
            // The values stop at 9 because 10 would add a digit and change the file's length.
            writer.SetInt("k", i);
            Assert.Equal(i, reader.GetInt("k"));
        }

        // This read takes in any pending change, so the measured loop covers idle reads only. The
        // counter belongs to this thread, and a single allocation in the 1000 reads breaks the
        // equality.
        reader.GetInt("k");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) reader.GetInt("k");
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Open_removes_temporary_files_a_killed_writer_left_and_keeps_the_rest()
    {
        _folder.Open().SetInt("a", 4);
        // The live file's name followed by .tmp- marks a leftover; notes.txt lacks that prefix and
        // must stay.
        var stale = Path.Combine(_folder.Path, "progress.txt.tmp-12345-7-0badf00d");
        File.WriteAllText(stale, "trickbox-progress 1\nsha256 half-writ");
        var unrelated = Path.Combine(_folder.Path, "notes.txt");
        File.WriteAllText(unrelated, "mine");

        Assert.Equal(4, _folder.Open().GetInt("a"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(unrelated));
        Assert.Empty(_folder.Warnings);
    }

    [Theory]
    [InlineData(true, "/data", "/home/ann", "/data/trickbox")]
    [InlineData(true, null, "/home/ann", "/home/ann/.local/share/trickbox")]
    [InlineData(true, "", "/home/ann", "/home/ann/.local/share/trickbox")]
    [InlineData(true, "relative/data", "/home/ann", "/home/ann/.local/share/trickbox")]
    [InlineData(true, null, "", null)]
    [InlineData(true, "relative/data", "relative/home", null)]
    [InlineData(false, "/ignored", "/Users/ann/Library/Application Support", "/Users/ann/Library/Application Support/trickbox")]
    [InlineData(false, null, "", null)]
    public void DefaultFolder_follows_XDG_DATA_HOME_and_refuses_a_relative_result(bool linux, string? xdg, string home, string? expected)
    {
        // "home" stands for the user's home on Linux and for the local application data folder elsewhere.
        string Resolve() => PrefStore.DefaultFolder(
            linux,
            name => name == "XDG_DATA_HOME" ? xdg : null,
            () => linux ? home : "/wrong",
            () => linux ? "/wrong" : home);

        // A relative XDG_DATA_HOME counts as unset: relative/data with /home/ann gives
        // /home/ann/.local/share/trickbox, while with relative/home no absolute base is left and
        // the call must throw. Asking for the other platform's base would bring /wrong into the
        // result.
        if (expected is null) Assert.Throws<InvalidOperationException>(Resolve);
        else Assert.Equal(expected, Resolve());
    }

    [Fact]
    public void DefaultFolder_on_this_machine_is_absolute_and_not_the_current_folder()
    {
        var folder = PrefStore.DefaultFolder();
        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.NotEqual(Path.GetFullPath(Environment.CurrentDirectory), Path.GetFullPath(folder));
        Assert.Equal("trickbox", Path.GetFileName(folder));
    }
}
