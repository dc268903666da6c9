using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The shop's pay for play and its ways back, on the real scene files.</summary>
public class ShopTests
{
    private static string Words(Play play, string name) => play.Obj(name).Get<TextLabel>()!.Text;

    private static PrefStore Store(int last, int high, int paid = 0, int coins = 0)
    {
        var s = PrefStore.InMemory();
        s.SetInt(Keys.LastLevel, last);
        s.SetInt(Keys.High, high);
        s.SetInt(Keys.Paid, paid);
        s.SetInt(Keys.Coins, coins);
        return s;
    }

    public static TheoryData<string, PrefStore, string, string, int, int> Rewards => new()
    {
        // what, the store, the taps in the shop, the button's words, coins after, "paid" after
        { "a fresh player has nothing waiting; a press shrugs and pays nothing",
            PrefStore.InMemory(), "collectButton", "Solve a riddle to earn 10 coins", 0, 0 },
        { "three riddles past: 30 coins waiting, paid on a press",
            Store(3, 3), "collectButton", "Solve a riddle to earn 10 coins", 30, 3 },
        { "just after a completion the high mark lags; lastLevel counts",
            Store(5, 4, paid: 4, coins: 7), "collectButton", "Solve a riddle to earn 10 coins", 17, 5 },
        { "collected twice pays once",
            Store(6, 6, paid: 1), "collectButton collectButton", "Solve a riddle to earn 10 coins", 50, 6 },
        { "a replay that lowers lastLevel earns nothing new",
            Store(4, 20, paid: 20, coins: 12), "collectButton", "Solve a riddle to earn 10 coins", 12, 20 },
        { "a replay does not hide what the high mark earned",
            Store(4, 20, paid: 18), "", "Collect 20 coins", 0, 18 },
        { "a skip counts like a solve (the shop cannot tell them apart)",
            Store(8, 7, paid: 7, coins: 0), "collectButton", "Solve a riddle to earn 10 coins", 10, 8 },
        { "level 30 has no riddle to pay for",
            Store(30, 30, paid: 29, coins: 5), "collectButton", "Solve a riddle to earn 10 coins", 5, 29 },
        { "a mark past the high mark pays nothing and is left alone",
            Store(3, 3, paid: 12, coins: 5), "collectButton", "Solve a riddle to earn 10 coins", 5, 12 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Shop_pays_ten_coins_a_riddle_once(string what, PrefStore store, string taps, string words, int coins, int paid)
    {
        var play = new Play(store, "Shop").Frames();
        int high = store.GetInt(Keys.High), last = store.GetInt(Keys.LastLevel);
        foreach (var t in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) play.Tap(t);
        play.Frames();

        Assert.True(coins == store.GetInt(Keys.Coins), what);
        Assert.Equal(paid, store.GetInt(Keys.Paid));
        Assert.Equal(words, Words(play, "collectText"));
        Assert.Equal(coins.ToString(), Words(play, "coinCount"));
        // The Parts' own keys are untouched by a collection.
        Assert.Equal((high, last), (store.GetInt(Keys.High), store.GetInt(Keys.LastLevel)));
        Assert.Equal("Shop", play.Scene);
    }

    // A save from before the shop kept its record holds "lastLevel", "high" and "paid" only: it
    // reads as that build counted it, and the next riddle got past adds 10 coins, no more.
    [Theory]
    // lastLevel, high, paid, the riddle then completed, coins waiting after it
    [InlineData(12, 12, 12, 13, 10)]
    [InlineData(12, 12, 0, 13, 130)]
    [InlineData(4, 20, 20, 5, 0)]
    [InlineData(29, 29, 29, 30, 0)]
    [InlineData(0, 0, 0, 12, 10)]
    public void A_save_that_holds_only_paid_keeps_its_coins_and_the_next_riddle_adds_ten(int last, int high, int paid, int then, int waiting)
    {
        var store = Store(last, high, paid);
        var play = new Play(store, Progress.levelSceneName(then)).Frames();
        Progress.completeLevel(store, play.Engine.Loader, Play.Riddles, then);
        play.Frames(2);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(waiting, Trickbox.Game.Rewards.Waiting(store, Play.Riddles));
        // Once recorded, a replay of anything already got past adds nothing.
        Progress.completeLevel(store, play.Engine.Loader, Play.Riddles, high > 0 ? high : then);
        Assert.Equal(waiting, Trickbox.Game.Rewards.Waiting(store, Play.Riddles));
    }

    [Fact]
    public void A_press_with_nothing_waiting_wobbles_the_button_and_changes_nothing()
    {
        var store = Store(2, 2, paid: 2, coins: 3);
        var play = new Play(store, "Shop").Frames();
        var before = store.Snapshot();
        play.Tap("collectButton");
        Assert.True(play.Obj("collectButton").Get<shrug>()!.Wobbling);
        Assert.Equal(before, store.Snapshot());
        Assert.True(play.Obj("collectEmpty").ActiveSelf);
        Assert.False(play.Obj("collectReady").ActiveSelf);
    }

    public static TheoryData<string, int, string, string, string?, string> WaysIn => new()
    {
        // how the shop was opened, lastLevel, from, what is pressed there, the line shown, the ways back
        { "from the basket of the next riddle: one way back", 4, "Level 5", "shopButton", null, "Back to riddle 5" },
        { "from an unaffordable hint in a replay: two ways back", 20, "Level 3", "hintButton", "hint", "On to riddle 21 | Back to riddle 3" },
        { "from an unaffordable skip", 6, "Level 7", "skipButton", "skip", "Back to riddle 7" },
    };

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void The_shop_says_why_the_player_came_and_where_each_way_back_leads(string what, int last, string from, string press, string? why, string ways)
    {
        var store = Store(last, last);
        var play = new Play(store, from).Frames();
        play.Tap(press).Frames(2);
        Assert.True(play.Scene == "Shop", what);

        var visit = play.Component<shopVisit>();
        string expected = why switch { "hint" => visit.hintText, "skip" => visit.skipText, _ => visit.basketText };
        Assert.Equal(expected, Words(play, "why"));
        var shown = play.Obj("returnButton").ActiveSelf
            ? Words(play, "backText") + " | " + Words(play, "returnText")
            : Words(play, "backText");
        Assert.Equal(ways, shown);

        // The return button goes back to the riddle the player came from; Esc takes the same way.
        play.Fingers.Back();
        play.Frames(2);
        Assert.Equal(from, play.Scene);
        Assert.Equal(last, store.GetInt(Keys.LastLevel));
    }

    // From a fresh save: the first five riddles played with their shipped solve scripts, one after
    // the other, earn the 50 coins of a hint in the sixth.
    [Fact]
    public void A_new_player_can_earn_and_spend_a_hint_within_six_riddles()
    {
        var text = new System.Text.StringBuilder("start Level 1\n");
        for (int n = 1; n <= 5; n++)
        {
            foreach (var line in File.ReadAllLines(Play.Riddles.ByNumber(n)!.Script!))
                if (!line.StartsWith("start ", StringComparison.Ordinal) && !line.StartsWith("tap continueButton", StringComparison.Ordinal)
                    && !line.StartsWith("expect scene Level " + (n + 1), StringComparison.Ordinal))
                    text.AppendLine(line);
            text.AppendLine("expect scene Next Level").AppendLine("tap continueButton");
        }
        text.AppendLine("""
            expect scene Level 6
            tap hintButton
            expect scene Shop
            tap collectButton
            expect store coins 50
            tap backButton
            expect scene Level 6
            tap hintButton
            expect scene Level 6
            expect count hintBox 1
            expect store coins 0
            """);
        var script = ScriptPlayer.Parse(text.ToString(), "first-hint.play");
        var play = new Play();
        var trace = new StringWriter();
        var engine = GameSetup.CreateEngine(play.Engine.Content, PrefStore.InMemory(), play.Log, play.App, new Settings(), script);
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace, "Menu") == 0, trace.ToString());
    }
}
