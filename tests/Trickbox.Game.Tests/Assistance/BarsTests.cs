/*
 * Presses the hint, skip, solution, shop and bonus buttons by name in a running game and compares
 * the store and the labels with what each press should cost or pay. In the table test a Given
 * fills a store, a Play starts a scene on it, and a Then is read back from that store and scene.
 * Shows is checked before the presses, and a version worked out from Then afterwards if the scene
 * is still the same. A seeded random walk then tries orders of presses that the table does not
 * list.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>
/// The prices the cases rest on: a skip costs 25 coins, a hint costs one token or, with none left,
/// 50 coins, and the bonus pays 25 coins once. A skip or hint that cannot be paid for opens the
/// shop and takes nothing.
/// </summary>
public class BarsTests
{
    /// <summary>
    /// The store before the scene starts. A value left out is 0, and Yt is the bonus flag.
    /// </summary>
    public sealed record Given(string Scene, int Coins = 0, int Hints = 0, int Yt = 0, int Last = 0, int High = 0)
    {
        /// <summary>
        /// Builds a new store on each call, so no case sees what another case spent.
        /// </summary>
        public PrefStore Store()
        {
            var s = PrefStore.InMemory();
            s.SetInt(Keys.Coins, Coins);
            s.SetInt(Keys.Hints, Hints);
            s.SetInt(Keys.Bonus, Yt);
            s.SetInt(Keys.LastLevel, Last);
            s.SetInt(Keys.High, High);
            return s;
        }
    }

    /// <summary>
    /// The state after the last press. A value left out is still compared, as 0, so a case must
    /// repeat the balances that it expects to stay unchanged.
    /// </summary>
    public sealed record Then(string Scene, int Coins = 0, int Hints = 0, int Yt = 0, int Last = 0, int High = 0, int HintBoxes = 0);

    /// <summary>What the scene shows when it starts: coin label, token label, the no-token icon.</summary>
    public sealed record Shows(string Coins, string Tokens, bool Icon);

    /// <summary>
    /// Each row holds the reason, the store, the taps separated by spaces, the end state and the
    /// labels at the start. Starting a level raises high to lastLevel, which is why Level 7 with
    /// Last 6 and no High ends with High 6. The skip there then stores Last 7, but High stays 6
    /// because no level has started since.
    /// </summary>
    public static TheoryData<string, Given, string, Then, Shows> Presses => new()
    {
        { "a fresh store shows 0 coins and the no-token icon",
            new("Level 1"), "", new("Level 1"), new("0", "", true) },
        { "a skip with 24 coins opens the shop and writes nothing",
            new("Level 7", Coins: 24, Last: 6), "skipButton", new("Shop", Coins: 24, Last: 6, High: 6), new("24", "", true) },
        { "a skip with 25 coins counts level 7 as done; high waits for the next top bar",
            new("Level 7", Coins: 25, Last: 6), "skipButton", new("Next Level", Coins: 0, Last: 7, High: 6), new("25", "", true) },
        { "a skip in Level 10 stores 10",
            new("Level 10", Coins: 40, Last: 9, High: 9), "skipButton", new("Next Level", Coins: 15, Last: 10, High: 9), new("40", "", true) },
        { "a skip in Level 30 stores 30",
            new("Level 30", Coins: 25, Last: 29, High: 29), "skipButton", new("Next Level", Coins: 0, Last: 30, High: 29), new("25", "", true) },
        { "a skip in a replayed level lowers lastLevel",
            new("Level 5", Coins: 100, Hints: 2, Last: 20, High: 20), "skipButton", new("Next Level", Coins: 75, Hints: 2, Last: 5, High: 20), new("100", "2", false) },
        { "a hint with no token and 49 coins opens the shop",
            new("Level 1", Coins: 49), "hintButton", new("Shop", Coins: 49), new("49", "", true) },
        { "a hint with 50 coins opens a box and leaves 0",
            new("Level 1", Coins: 50), "hintButton", new("Level 1", Coins: 0, HintBoxes: 1), new("50", "", true) },
        { "a token is spent before coins, and the labels show it at once",
            new("Level 8", Coins: 100, Hints: 1), "hintButton", new("Level 8", Coins: 100, Hints: 0, HintBoxes: 1), new("100", "1", false) },
        { "the next press pays 50 coins and opens another box",
            new("Level 8", Coins: 100, Hints: 1), "hintButton hintButton", new("Level 8", Coins: 50, Hints: 0, HintBoxes: 2), new("100", "1", false) },
        { "once neither a token nor 50 coins is left, the hint opens the shop",
            new("Level 8", Coins: 100, Hints: 1), "hintButton hintButton hintButton hintButton", new("Shop", Coins: 0, Hints: 0), new("100", "1", false) },
        { "the shop button changes nothing",
            new("Level 2", Coins: 30, Hints: 1, Last: 1, High: 1), "shopButton", new("Shop", Coins: 30, Hints: 1, Last: 1, High: 1), new("30", "1", false) },
        { "the solution costs nothing",
            new("Level 1", Coins: 60, Hints: 1), "solutionButton askYes solutionButton askYes", new("Level 1", Coins: 60, Hints: 1), new("60", "1", false) },
        { "the bonus pressed twice pays 25 once; the shop leaves high alone",
            new("Shop", Coins: 10, Last: 7, High: 3), "bonusButton bonusButton", new("Shop", Coins: 35, Yt: 1, Last: 7, High: 3), new("10", "", true) },
        { "the bonus already paid pays nothing",
            new("Shop", Coins: 10, Yt: 1), "bonusButton", new("Shop", Coins: 10, Yt: 1), new("10", "", true) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Bar_buttons_pay_in_order_and_labels_show_the_balance_after_every_press(string why, Given given, string taps, Then then, Shows shows)
    {
        var play = new Play(given.Store(), given.Scene).Frames();
        AssertShows(play, shows, why + ", at the start");

        // An empty taps string must press nothing; without RemoveEmptyEntries, Split would return
        // one empty name to tap.
        foreach (var name in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) play.Tap(name);
        play.Frames();

        // The scene is also part of the record compared below; checking it first gives a failure
        // that names the case.
        Assert.True(then.Scene == play.Scene, $"{why}: scene {play.Scene}");
        // Hint boxes are counted in the world of the current scene, so a case that ends in the
        // shop expects 0 even if boxes were opened before.
        var got = new Then(play.Scene, play.Store.GetInt(Keys.Coins), play.Store.GetInt(Keys.Hints), play.Store.GetInt(Keys.Bonus),
            play.Store.GetInt(Keys.LastLevel), play.Store.GetInt(Keys.High), play.Engine.World.CountNamed("hintBox"));
        Assert.Equal(then, got);
        // The labels show the store's balances after the presses, not those of the scene's start.
        if (play.Scene == given.Scene)
            AssertShows(play, new Shows(then.Coins.ToString(), then.Hints == 0 ? "" : then.Hints.ToString(), then.Hints == 0), why + ", after the presses");
    }

    private static void AssertShows(Play play, Shows shows, string when)
    {
        // Comparing all three as one record lets a single failure message print everything that
        // was shown.
        var got = new Shows(play.Obj("coinCount").Get<TextLabel>()!.Text, play.Obj("tokenCount").Get<TextLabel>()!.Text, play.Obj("noTokenIcon").Active);
        Assert.True(shows == got, $"{when}: expected {shows}, shown {got}");
    }

    [Fact]
    public void The_bonus_button_says_what_it_gives_and_shows_when_it_has_paid()
    {
        var play = new Play(PrefStore.InMemory(), "Shop").Frames();
        Assert.Contains("25 coins", play.Obj("bonusOfferText").Get<TextLabel>()!.Text);
        Assert.True(play.Obj("bonusOfferLook").Active);
        play.Tap("bonusButton");
        Assert.False(play.Obj("bonusOfferLook").Active);
        Assert.True(play.Obj("bonusClaimedLook").Active);

        // A second game on the same store proves that the payment and the claimed look come from
        // what was saved, not from the first scene's state.
        var again = new Play(play.Store, "Shop").Frames();
        Assert.True(again.Obj("bonusClaimedLook").Active);
        Assert.Equal("25", again.Obj("coinCount").Get<TextLabel>()!.Text);
    }

    /// <summary>
    /// Any sequence of presses, with the balances now and then topped up from outside: no balance
    /// drops below 0, every press moves coins and tokens by one price at most, and the bonus flag
    /// never goes back.
    /// </summary>
    [Fact]
    public void No_sequence_of_presses_takes_a_balance_below_zero()
    {
        // The fixed seed repeats the same walk, so the step number in a failure can be reached
        // again.
        var random = new Random(2024);
        var store = PrefStore.InMemory();
        store.SetInt(Keys.Coins, 80);
        store.SetInt(Keys.Hints, 1);
        var play = new Play(store, "Level 1").Frames();
        string[] inLevel = { "hintButton", "skipButton", "shopButton", "solutionButton", "askYes", "askNo", "hintClose", "solutionClose" };
        string[] inShop = { "bonusButton", "backButton" };
        string[] inNextLevel = { "continueButton" };
        var buttons = new List<string>();

        for (int step = 0; step < 400; step++)
        {
            // About one step in ten sets new balances, 0 to 129 coins and 0 to 2 tokens. This
            // happens before the balances are read below, so it is not mistaken for the effect of
            // a press.
            if (random.Next(10) == 0)
            {
                store.SetInt(Keys.Coins, random.Next(0, 130));
                store.SetInt(Keys.Hints, random.Next(0, 3));
            }
            // After a skip of the last level, resuming has nowhere to go: start again at a level.
            bool stuck = store.GetInt(Keys.LastLevel) >= Play.Riddles.Count;
            // The level check comes first, so a level is played on even when lastLevel has reached
            // the end; only outside a level does stuck force a restart.
            var names = Progress.levelNumberOf(play.Scene, Play.Riddles.Count) != null ? inLevel
                : stuck ? null
                : play.Scene == "Shop" ? inShop
                : play.Scene == "Next Level" ? inNextLevel
                : null;
            if (names == null)
            {
                // The upper bound is exclusive, so this starts one of levels 1 to 30. The step is
                // used up without a press.
                Assert.True(play.Engine.Start(Progress.levelSceneName(random.Next(1, 31))));
                play.Frames();
                continue;
            }
            buttons.Clear();
            // Only buttons that exist and are active can be pressed, so askYes, for example, is a
            // choice only while the question is open.
            foreach (var n in names)
                if (play.Engine.World.FindAny(n) is { Active: true }) buttons.Add(n);
            // Needs at least one active button: with an empty list the index is out of range and
            // the test ends with an exception.
            var press = buttons[random.Next(buttons.Count)];

            int coins = store.GetInt(Keys.Coins), hints = store.GetInt(Keys.Hints), yt = store.GetInt(Keys.Bonus);
            play.Tap(press);
            int dc = store.GetInt(Keys.Coins) - coins, dh = store.GetInt(Keys.Hints) - hints;

            // Built after the tap, so the scene named is the one the press led to.
            var where = $"step {step}, {press} in {play.Scene}";
            Assert.True(store.GetInt(Keys.Coins) >= 0 && store.GetInt(Keys.Hints) >= 0, where + ": a balance went below 0");
            // Either the tokens stay and the coins move by one known amount, or one token goes and
            // the coins stay. Going from 100 to 50 coins passes; losing a token and 50 coins in
            // one press fails.
            Assert.True(dh == 0 && dc is 0 or -25 or -50 or 25 || dh == -1 && dc == 0, $"{where}: coins {dc:+0;-0}, tokens {dh:+0;-0}");
            // A gain of 25 is allowed only if the flag was still 0 before the press.
            Assert.True(dc != 25 || yt == 0, where + ": the bonus paid twice");
            Assert.True(store.GetInt(Keys.Bonus) >= yt, where + ": the bonus flag went back");
        }
    }
}
