/*
 * Opens hint boxes and solution panels by tapping through a running game, then checks their texts,
 * how they close and what the level under them notices. Tests on the shipped content start a Play
 * with a store that holds just enough tokens, and look for open panels among the world's root
 * objects. The later tests run on a changed copy of the content, shared through PanelFixture,
 * whose short lists and odd scene names reach the cases where no entry fits. There, the panels and
 * the skip are shown to read a scene's name by different rules.
 */
using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

public class PanelsTests
{
    /// <summary>
    /// Sets tokens but no coins, so n is also the number of hint boxes a test can open before a
    /// press leads to the shop.
    /// </summary>
    private static PrefStore Tokens(int n)
    {
        var s = PrefStore.InMemory();
        s.SetInt(Keys.Hints, n);
        return s;
    }

    /// <summary>Opens a hint box (paid with a token) and a solution panel (through its question).</summary>
    private static Play OpenBoth(string scene) =>
        new Play(Tokens(1), scene).Frames().Tap("hintButton").Tap("solutionButton").Tap("askYes");

    /// <summary>
    /// Looks only at root objects and leaves out destroyed ones, so a panel that was just closed
    /// does not count even if it is still listed. A panel placed under another object would not be
    /// found.
    /// </summary>
    private static List<SceneObject> Open(Play play, string name)
    {
        var list = new List<SceneObject>();
        foreach (var r in play.Engine.World.Roots)
            if (r.Name == name && !r.IsDestroyed) list.Add(r);
        return list;
    }

    private static string Text(Play play, string name) => play.Obj(name).Get<TextLabel>()!.Text;

    [Theory]
    [InlineData("hintButton")]
    [InlineData("solutionButton")]
    public void A_finger_on_an_open_card_is_the_cards_and_the_riddle_under_it_does_not_see_it(string opener)
    {
        // The single token pays for the hint box; the solution is free but has to pass its
        // question first.
        var play = new Play(Tokens(1), "Level 11").Frames().Tap(opener);
        if (opener == "solutionButton") play.Tap("askYes");
        play.Down(0, new Vector2(540, 410));
        Assert.Equal(0, play.Engine.Input.TouchCount);
        // The first finger is lifted before the second goes down beside the card, so the count of
        // 1 is the second finger alone. It shows that an open card holds back only the touches on
        // it, not the whole level's input.
        play.Up(0, new Vector2(540, 410)).Down(1, new Vector2(540, 1400));
        Assert.Equal(1, play.Engine.Input.TouchCount);
    }

    /// <summary>
    /// Levels count from 1 and the lists from 0, so Level 8 must show hints[7]. The expected text
    /// is read from the handler's own list, so rewording an entry does not break this test, while
    /// adding or removing one does.
    /// </summary>
    [Theory]
    [InlineData("Level 1", 1)]
    [InlineData("Level 8", 8)]
    [InlineData("Level 23", 23)]
    [InlineData("Level 30", 30)]
    public void Each_panel_shows_its_own_entry_for_the_level(string scene, int n)
    {
        var play = OpenBoth(scene);
        var hint = play.Component<hintboxHandler>();
        var solution = play.Component<solutionHandler>();
        Assert.Equal(30, hint.hints.Length);
        Assert.Equal(30, solution.hints.Length);
        Assert.Equal(hint.hints[n - 1], Text(play, "hintText"));
        Assert.Equal(solution.hints[n - 1], Text(play, "solutionText"));
        // The panel has swapped its key picture for the text.
        Assert.False(play.Obj("solutionKey").Active);
        Assert.True(play.Obj("solutionText").Active);
    }

    /// <summary>
    /// Opens both panels in each level in turn. Add returns false for a text already in the set, so
    /// the failure names the later of the two levels that share it. Hints and solutions have a set
    /// each, and are compared with each other only within one level.
    /// </summary>
    [Fact]
    public void Every_level_has_a_hint_and_a_solution_of_its_own()
    {
        var hints = new HashSet<string>();
        var solutions = new HashSet<string>();
        for (int n = 1; n <= Play.Riddles.Count; n++)
        {
            var play = OpenBoth(Progress.levelSceneName(n));
            var hint = Text(play, "hintText");
            var solution = Text(play, "solutionText");
            Assert.False(string.IsNullOrWhiteSpace(hint), $"level {n} has no hint");
            Assert.False(string.IsNullOrWhiteSpace(solution), $"level {n} has no solution");
            Assert.True(hints.Add(hint), $"level {n} repeats another level's hint: {hint}");
            Assert.True(solutions.Add(solution), $"level {n} repeats another level's solution: {solution}");
            Assert.NotEqual(hint, solution);
        }
    }

    // A solution names the level's own pictures: the button it ends on is quoted as it reads.
    [Theory]
    [InlineData("Level 1", "submitText", "staple")]
    [InlineData("Level 5", "submitText", "shows 4")]
    [InlineData("Level 6", "submitButtonText", "\"pythagorean\"")]
    [InlineData("Level 9", "submitText", "at 0")]
    [InlineData("Level 22", "submitText", "shows 5")]
    [InlineData("Level 23", "submit23ButtonText", "\"nowhere\"")]
    [InlineData("Level 24", "submitText", "shows 1")]
    [InlineData("Level 30", "menuText", null)]
    public void A_solution_quotes_the_button_it_ends_on(string scene, string buttonText, string? alsoNames)
    {
        // The button's text is read from the scene, so relabelling a button means changing the
        // solution that quotes it as well. A null alsoNames, as for Level 30, asks for the quoted
        // button only.
        var play = OpenBoth(scene);
        var solution = Text(play, "solutionText");
        Assert.Contains("\"" + Text(play, buttonText) + "\"", solution);
        if (alsoNames != null) Assert.Contains(alsoNames, solution);
    }

    // The riddles that take two fingers at once say how to do it with one mouse, too.
    [Theory]
    [InlineData("Level 8", "right-click")]
    [InlineData("Level 17", "Ctrl")]
    [InlineData("Level 19", "right-click")]
    [InlineData("Level 21", "right-click")]
    [InlineData("Level 26", "Ctrl")]
    [InlineData("Level 28", "Ctrl")]
    public void A_two_finger_solution_also_says_how_with_a_mouse(string scene, string standIn)
    {
        Assert.Contains(standIn, Text(OpenBoth(scene), "solutionText"));
    }

    [Fact]
    public void The_key_asks_first_and_only_yes_opens_the_solution()
    {
        var play = new Play(null, "Level 1").Frames();
        // Remembered so that the tap beside the card can be shown to close the question without
        // moving anything in the level.
        var staple = play.At("staple");
        play.Tap("solutionButton");
        Assert.True(play.Obj("solutionAsk").Active);
        Assert.Empty(Open(play, "solutionPanel"));

        play.Tap("askNo");
        Assert.False(play.Obj("solutionAsk").Active);

        // A tap on the card keeps the question; a tap beside it, on the dimmed level, closes it.
        play.Tap("solutionButton").Tap("askCard");
        Assert.True(play.Obj("solutionAsk").Active);
        // A plain point rather than an object's name, because the tap has to land off the card;
        // finger 9 goes down and up at the same place.
        var beside = new Vector2(540, 1500);
        play.Down(9, beside).Up(9, beside);
        Assert.False(play.Obj("solutionAsk").Active);
        Assert.Equal(staple, play.At("staple"));
        Assert.Empty(Open(play, "solutionPanel"));

        play.Tap("solutionButton").Tap("askYes");
        Assert.Single(Open(play, "solutionPanel"));
        Assert.False(play.Obj("solutionAsk").Active);
    }

    // A hint box and a solution panel open together lie one above the other, whichever came
    // first, so each close button is in reach; the back key closes the newest.
    [Theory]
    [InlineData("hintButton", "solutionButton askYes")]
    [InlineData("solutionButton askYes", "hintButton")]
    public void A_hint_box_and_a_solution_panel_open_together_each_keep_their_close_button_in_reach(string first, string second)
    {
        // Starts a new game on each call and opens the two in the order under test, because each
        // way of closing needs both panels open again. Inside this test it hides the class's
        // method of the same name, which has a fixed order.
        Play OpenBoth()
        {
            var p = new Play(Tokens(1), "Level 10").Frames();
            foreach (var name in (first + " " + second).Split(' ')) p.Tap(name);
            Assert.Single(Open(p, "hintBox"));
            Assert.Single(Open(p, "solutionPanel"));
            return p;
        }
        // Each close button must remove its own panel and leave the other, whichever of the two
        // was opened first.
        foreach (var (close, gone, stays) in new[] { ("hintClose", "hintBox", "solutionPanel"), ("solutionClose", "solutionPanel", "hintBox") })
        {
            var play = OpenBoth();
            play.Tap(close);
            Assert.Empty(Open(play, gone));
            Assert.Single(Open(play, stays));
        }

        var back = OpenBoth();
        // The one opened second is the newest: if first is "hintButton", that is the solution
        // panel, otherwise the hint box.
        var newest = first.StartsWith("hint", StringComparison.Ordinal) ? "solutionPanel" : "hintBox";
        var oldest = newest == "hintBox" ? "solutionPanel" : "hintBox";
        // Taken before the back key, to check that the panel left open also stays where it was.
        var oldestAt = Open(back, oldest)[0].Position;
        back.Fingers.Back();
        back.Frames();
        Assert.Empty(Open(back, newest));
        Assert.Equal(oldestAt, Assert.Single(Open(back, oldest)).Position);
    }

    [Theory]
    [InlineData("hintButton", "hintBox", "hintClose")]
    [InlineData("solutionButton askYes", "solutionPanel", "solutionClose")]
    public void Two_open_at_once_and_closing_one_leaves_the_other(string opens, string panel, string close)
    {
        // Two tokens, because the hint case opens two boxes and there are no coins to pay for the
        // second.
        var play = new Play(Tokens(2), "Level 8").Frames();
        foreach (var name in opens.Split(' ')) play.Tap(name);
        // Keeps the object itself: both copies have the same name, so only Assert.Same can tell
        // that the older one is left after the first close.
        var first = Assert.Single(Open(play, panel));
        foreach (var name in opens.Split(' ')) play.Tap(name);
        Assert.Equal(2, Open(play, panel).Count);

        // The copies lie on top of each other: the close button under the finger is the newest's.
        play.Tap(close);
        Assert.Same(first, Assert.Single(Open(play, panel)));
        play.Tap(close);
        Assert.Empty(Open(play, panel));
        Assert.Equal("Level 8", play.Scene);
    }
}

/// <summary>
/// The panels and the skip in scenes the catalogue does not know, and with lists too short for
/// the level, on a copy of the content with small panels of two entries each.
/// </summary>
public sealed class PanelFixture : IDisposable
{
    /// <summary>
    /// This text is written out again in the JSON below, which does not insert the constant, so the
    /// two must be changed together.
    /// </summary>
    public const string TemplateHint = "the template's hint";
    /// <summary>
    /// Also repeated in the JSON below, and must match it.
    /// </summary>
    public const string TemplateSolution = "the template's solution";

    /// <summary>
    /// The piece names must be those of the shipped files, since writing to the same name is what
    /// replaces them in the copy. With two entries in each list, Level 3 is the first level without
    /// one.
    /// </summary>
    public PanelFixture()
    {
        Content = new ContentCopy()
            .Piece("hint-box", """
                { "templates": [ {
                  "name": "hintBox", "pos": [540, 410], "size": [1000, 420], "order": 100,
                  "components": [ { "class": "hintboxHandler", "text": "hintText", "hintbox": "hintBox", "hints": [ "first hint", "second hint" ] } ],
                  "children": [ { "name": "hintText", "size": [900, 280], "text": "the template's hint" } ]
                } ] }
                """)
            .Piece("solution-panel", """
                { "templates": [ {
                  "name": "solutionPanel", "pos": [540, 410], "size": [1000, 420], "order": 100,
                  "components": [ {
                    "class": "solutionHandler", "text": "solutionText", "hintbox": "solutionPanel", "icon": "solutionKey", "textGO": "solutionText",
                    "hints": [ "first solution", "second solution" ]
                  } ],
                  "children": [
                    { "name": "solutionKey", "size": [180, 180], "image": "icon_solution" },
                    { "name": "solutionText", "size": [900, 280], "active": false, "text": "the template's solution" }
                  ]
                } ] }
                """);
        // None of these is a proper level name: no number, another word before the number, a
        // leading zero, and numbers just outside 1 to 30. Each scene includes only the side menu
        // and the bars, which is enough to press the buttons.
        foreach (var name in new[] { "Sandbox", "Bonus 12", "Level 01", "Level 0", "Level 31" })
            Content.Scene(name, """{ "include": [ "side-menu", "bars" ] }""");
    }

    public ContentCopy Content { get; }

    /// <summary>
    /// xUnit calls this once the tests of the class are done, and it deletes the copied folder.
    /// </summary>
    public void Dispose() => Content.Dispose();
}

/// <summary>
/// The class fixture makes one content copy serve all tests here, so they must not change it; each
/// test starts its own game and store.
/// </summary>
public class PanelsOutsideTheCatalogueTests : IClassFixture<PanelFixture>
{
    private readonly PanelFixture _fixture;

    public PanelsOutsideTheCatalogueTests(PanelFixture fixture) => _fixture = fixture;

    /// <summary>
    /// The balances are written before the scene starts, so it opens with them, and one frame is
    /// run before the first tap.
    /// </summary>
    private FixturePlay Start(string scene, int coins = 0, int hints = 0, int last = 0)
    {
        var store = PrefStore.InMemory();
        store.SetInt(Keys.Coins, coins);
        store.SetInt(Keys.Hints, hints);
        store.SetInt(Keys.LastLevel, last);
        return _fixture.Content.Start(store, scene).Frames();
    }

    /// <summary>
    /// Level 2 takes the second entry, while Level 3 would need a third and so keeps the template's
    /// text. Level 01 keeps it too, although the list has a first entry: the panels do not take
    /// "01" for level 1.
    /// </summary>
    [Theory]
    [InlineData("Level 1", "first hint", "first solution")]
    [InlineData("Level 2", "second hint", "second solution")]
    [InlineData("Level 3", PanelFixture.TemplateHint, PanelFixture.TemplateSolution)]  // the lists stop at level 2
    [InlineData("Sandbox", PanelFixture.TemplateHint, PanelFixture.TemplateSolution)]
    [InlineData("Bonus 12", PanelFixture.TemplateHint, PanelFixture.TemplateSolution)] // a level by its last two characters only
    [InlineData("Level 01", PanelFixture.TemplateHint, PanelFixture.TemplateSolution)]
    public void A_panel_with_no_entry_for_the_scene_keeps_its_text_but_still_swaps_picture_for_text(string scene, string hint, string solution)
    {
        var play = Start(scene, hints: 1).Tap("hintButton").Tap("solutionButton").Tap("askYes");
        Assert.Equal(hint, play.Text("hintText"));
        Assert.Equal(solution, play.Text("solutionText"));
        Assert.False(play.Obj("solutionKey").Active);
        Assert.True(play.Obj("solutionText").Active);
    }

    // The skip reads the level from the last two characters of the scene's name.
    [Theory]
    [InlineData("Sandbox", 4)]
    [InlineData("Bonus 12", 12)]
    [InlineData("Level 01", 4)]
    [InlineData("Level 0", 4)]
    [InlineData("Level 31", 4)]
    [InlineData("Level 3", 3)]
    public void A_skip_in_a_scene_the_suffix_does_not_name_still_takes_the_coins(string scene, int last)
    {
        // 30 coins less the price of 25 leaves 5 in each case. Starting lastLevel at 4 tells the
        // outcomes apart: "Bonus 12" stores 12, "Level 3" lowers it to 3, and a suffix that names
        // no level, such as "ox", "01" or "31", leaves the 4.
        var play = Start(scene, coins: 30, last: 4).Tap("skipButton");
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(5, play.Store.GetInt(Keys.Coins));
        Assert.Equal(last, play.Store.GetInt(Keys.LastLevel));
    }
}
