/*
 * Checks what the "Next Level" screen shows with and without a riddle just solved. Solve reaches
 * the screen by real play, running a riddle's own script in a headless engine, and hands that
 * engine back for its labels and objects to be read. The last test opens the scene directly on a
 * seeded store instead. The two Text helpers do the same job for a Play and for a bare engine.
 */
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game.Tests;

/// <summary>"Next Level" opens on the riddle just left, says its own trick line, and its coins card is a way to the shop.</summary>
public class NextLevelTests
{
    private static string Text(Play play, string name) => play.Obj(name).Get<TextLabel>()!.Text;

    // The riddle's own solve script up to its arrival on "Next Level", and a moment there.
    private static Engine Solve(int level)
    {
        var lines = File.ReadAllLines(Play.Riddles.ByNumber(level)!.Script!);
        // The slice below keeps this line and drops what follows, so the script stops on the
        // screen and does not continue past it. Without a match the index is -1 and only the added
        // wait is left.
        int end = Array.FindIndex(lines, l => l.TrimStart().StartsWith("expect scene Next Level", StringComparison.Ordinal));
        var script = ScriptPlayer.Parse(string.Join("\n", lines[..(end + 1)]) + "\nwait 1.5\n", "solve.play");
        // Lends only its content, log and app; the script runs in a separate engine with an empty
        // store.
        var play = new Play();
        var engine = GameSetup.CreateEngine(play.Engine.Content, PrefStore.InMemory(), play.Log, play.App, new Settings(), script);
        var trace = new StringWriter();
        // The trace serves as the failure message, showing how far the script got.
        Assert.True(ScriptPlayer.RunHeadless(engine, script, trace, "Menu") == 0, trace.ToString());
        return engine;
    }

    private static string Text(Engine e, string name) => e.World.FindAny(name)!.Get<TextLabel>()!.Text;

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(29)]
    public void After_a_riddle_its_picture_and_its_own_trick_line_are_shown(int level)
    {
        var e = Solve(level);
        Assert.Equal($"Riddle {level} solved!", Text(e, "title"));
        Assert.Equal(Play.Riddles.ByNumber(level)!.Trick, Text(e, "subtitle"));
        Assert.True(e.World.FindAny("solvedCard")!.ActiveSelf);
        Assert.False(e.World.FindAny("star")!.ActiveSelf);
        Assert.Equal(ContentLibrary.LastFrame, e.World.FindAny("solvedPicture")!.Get<ImageView>()!.Sprite);
    }

    [Fact]
    public void Opened_from_no_riddle_a_star_stands_in_for_the_card_and_the_coins_card_opens_the_shop()
    {
        var store = PrefStore.InMemory();
        store.SetInt(Keys.LastLevel, 4);
        var play = new Play(store, "Next Level").Frames();
        Assert.False(play.Obj("solvedCard").ActiveSelf);
        Assert.True(play.Obj("star").ActiveSelf);
        // The 4 is lastLevel; the total is 29 although level names run to 30.
        Assert.Equal("4 of 29 riddles behind you", Text(play, "progressLabel"));
        Assert.Equal("Shop", play.Tap("rewardCard").Scene);
    }
}
