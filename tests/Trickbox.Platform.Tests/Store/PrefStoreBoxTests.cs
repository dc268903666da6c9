/*
 * Checks that OpenBox gives a PrefStore a separate set of keys and that OpenBox(null) returns to
 * the main set. The same short name holds a different value in each box, so the tests switch boxes
 * on one store, or reopen its folder, and compare what is read.
 */
namespace Trickbox.Platform.Tests.Store;

/// <summary>A riddle pack's box: its keys in the same store, under a prefix no main-box key may have.</summary>
public sealed class PrefStoreBoxTests
{
    [Fact]
    public void A_pack_reads_and_writes_only_its_own_keys_and_the_main_box_cannot_reach_them()
    {
        var store = PrefStore.InMemory();
        store.SetInt("coins", 40);
        store.OpenBox("box-two");
        Assert.Equal(0, store.GetInt("coins"));
        store.SetInt("coins", 5);
        store.SetInt("lastLevel", 3);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 5, ["lastLevel"] = 3 }, store.Snapshot());

        store.OpenBox(null);
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 40 }, store.Snapshot());
        // Spelling out a pack key's full name is refused for writing and for reading alike.
        Assert.Throws<ArgumentException>(() => store.SetInt("pack.box-two.coins", 1000));
        Assert.Throws<ArgumentException>(() => store.GetInt("pack.box-two.coins"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a.b")]
    [InlineData("x=1")]
    [InlineData("two\nlines")]
    public void A_pack_id_that_could_run_into_other_keys_opens_no_box(string id)
    {
        var store = PrefStore.InMemory();
        Assert.Throws<ArgumentException>(() => store.OpenBox(id));
        // A refused id leaves the store where it was, with no box open.
        Assert.Null(store.Box);
    }

    [Fact]
    public void A_pack_keeps_its_keys_on_disk_beside_the_main_box()
    {
        using var folder = new StoreFolder();
        var store = PrefStore.Open(folder.Path, new GameLog(TextWriter.Null));
        store.SetInt("lastLevel", 12);
        store.OpenBox("box-two");
        store.SetInt("lastLevel", 2);

        var again = PrefStore.Open(folder.Path, new GameLog(TextWriter.Null));
        // A newly opened store starts in the main box, so 12 is read here and the pack's 2 only
        // after OpenBox.
        Assert.Equal(12, again.GetInt("lastLevel"));
        again.OpenBox("box-two");
        Assert.Equal(2, again.GetInt("lastLevel"));
    }
}
