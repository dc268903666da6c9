/*
 * Starts the game several times on one save folder and checks the coins and level that remain
 * there. The test class is created anew for each test, so each gets its own folder and script. The
 * script sets 25000 coins and then skips Level 5 a thousand times, so the final purse shows
 * whether each skip was paid for once.
 */
using System.Text;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>Two copies of the game on one save folder: the second is refused, and no skip goes unpaid.</summary>
public sealed class SecondCopyTests : IDisposable
{
    private static readonly Dictionary<string, string?> Headless = new() { ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" };
    private readonly string _data = Directory.CreateTempSubdirectory("trickbox-two-").FullName;
    private readonly string _script = Path.Combine(Path.GetTempPath(), $"trickbox-skips-{Guid.NewGuid():N}.play");

    public SecondCopyTests()
    {
        // At 25 coins a skip, 1000 skips use up exactly 25000. The length also keeps the first
        // game busy while the second starts.
        var text = new StringBuilder("store coins 25000\n");
        for (int i = 0; i < 1000; i++) text.Append("start Level 5\ntap skipButton\nexpect scene Next Level\n");
        File.WriteAllText(_script, text.ToString());
    }

    public void Dispose()
    {
        File.Delete(_script);
        Directory.Delete(_data, true);
    }

    [Fact]
    public void A_second_copy_is_refused_with_a_message_and_the_first_pays_all_its_skips()
    {
        using var first = new GameProcess(["--play", _script, "--data-dir", _data], Headless);
        // The first copy must be under way before the second starts, or the second might claim the
        // folder.
        first.WaitFor("scene Level 5");

        using (var second = new GameProcess(["--play", _script, "--data-dir", _data], Headless))
        {
            Assert.Equal(1, second.WaitForExit());
            Assert.Contains($"the progress in {_data} is in use by another copy of the game", second.Errors);
            // Lines of a .NET stack trace begin this way, so the refusal must be a message and not
            // a crash.
            Assert.DoesNotContain("   at ", second.Errors);
            Assert.DoesNotContain(second.Output, l => l.StartsWith("store"));
        }

        Assert.True(first.WaitForExit(240) == 0, first.Errors);
        Assert.Equal(1000, first.Output.Count(l => l.StartsWith("store lastLevel = 5")));
        var store = PrefStore.Open(_data, new GameLog(TextWriter.Null));
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(5, store.GetInt("lastLevel"));
    }

    [Fact]
    public void A_copy_killed_mid_game_leaves_no_claim_behind()
    {
        using (var killed = new GameProcess(["--play", _script, "--data-dir", _data], Headless))
        {
            killed.WaitFor("store lastLevel = 5");
        } // killed here, as kill -9 would

        // The kill may land after any number of skips, so the count is worked out from the save:
        // 24900 coins left means 4 paid.
        var paid = (25000 - PrefStore.Open(_data, new GameLog(TextWriter.Null)).GetInt("coins")) / 25;
        var last = Path.Combine(Path.GetTempPath(), $"trickbox-one-{Guid.NewGuid():N}.play");
        // No "store coins" line here: this run must go on from the coins the killed one left.
        File.WriteAllText(last, "start Level 5\ntap skipButton\nexpect scene Next Level\n");
        try
        {
            using var next = new GameProcess(["--play", last, "--data-dir", _data], Headless);
            Assert.True(next.WaitForExit() == 0, next.Errors);
        }
        finally { File.Delete(last); }
        // Exactly one more skip is paid: after 4, the purse must hold 25000 - 25 * 5 = 24875.
        Assert.Equal(25000 - 25 * (paid + 1), PrefStore.Open(_data, new GameLog(TextWriter.Null)).GetInt("coins"));
    }
}
