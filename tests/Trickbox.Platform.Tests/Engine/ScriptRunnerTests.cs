/*
 * Plays short scripts through ScriptPlayer without a window and checks the exit code and the
 * trace. Run parses the script, builds a fresh engine around the player and returns both results:
 * 0 when the script passed, 1 when it failed. Tests that need stored progress on disk, or each
 * frame's touches, set up the player themselves.
 */
namespace Trickbox.Platform.Tests;

/// <summary>The headless script runner on small scenes of its own.</summary>
public class ScriptRunnerTests
{
    private static (int Code, string Trace) Run(Stage stage, string script) => Run(stage, script, out _);

    private static (int Code, string Trace) Run(Stage stage, string script, out Engine engine)
    {
        var player = ScriptPlayer.Parse(script, "t.play");
        // The engine and RunHeadless must get the same player, since it is both the source of
        // input and the script being judged. The in-memory store keeps values from leaking between
        // runs.
        engine = new Engine(stage.Content, stage.Registry, PrefStore.InMemory(), stage.Log, new RecordingAppServices(), new Settings(), player);
        var trace = new StringWriter();
        int code = ScriptPlayer.RunHeadless(engine, player, trace, "A");
        return (code, trace.ToString());
    }

    [Fact]
    public void A_script_longer_than_the_frame_limit_fails_where_it_was_stopped()
    {
        using var stage = new Stage(("A", """{ "objects": [ { "name": "p" } ] }"""));
        var (code, trace) = Run(stage, "start A\nwait 2000\nwait 2000\nexpect scene A\n");
        Assert.Equal(1, code);
        Assert.Contains("FAILED t.play:3: the script plays longer than its limit", trace);
        Assert.Equal(0, Run(stage, "start A\nwait 3599\nexpect scene A\n").Code);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_store_line_is_traced_only_once_the_write_is_on_disk(bool lockBlocked, bool traced)
    {
        using var stage = new Stage(("A", """{ "objects": [ { "name": "p" } ] }"""));
        var dir = Directory.CreateTempSubdirectory("trickbox-trace-").FullName;
        try
        {
            // A directory in the place of the lock file keeps the lock from being taken, so the
            // write never reaches the disk.
            if (lockBlocked) Directory.CreateDirectory(Path.Combine(dir, "progress.lock"));
            var player = ScriptPlayer.Parse("store coins 7\nstart A\nexpect store coins 7\n", "t.play");
            var engine = new Engine(stage.Content, stage.Registry, PrefStore.Open(dir, stage.Log), stage.Log, new RecordingAppServices(), new Settings(), player);
            var trace = new StringWriter();
            // The script passes in both cases, because the value can be read back even when it was
            // not saved. Only the trace tells the two apart.
            Assert.Equal(0, ScriptPlayer.RunHeadless(engine, player, trace, "A"));
            Assert.Equal(traced, trace.ToString().Contains("store coins = 7"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_component_that_throws_fails_the_script_at_the_line_that_was_playing()
    {
        using var stage = new Stage(("A", """{ "objects": [ { "name": "p", "components": [ { "class": "probe", "flag": true } ] } ] }"""));
        var (code, trace) = Run(stage, "start A\nwait 3 frames\nexpect scene A\n");
        Assert.Equal(1, code);
        // The component fails as soon as its scene runs, so the line blamed is "start A" and the
        // wait is never played out.
        Assert.Contains("FAILED t.play:1:", trace);
        Assert.Contains("probe was told to fail", trace);
    }

    [Fact]
    public void Store_lines_before_the_first_scene_are_there_when_it_starts_and_checks_see_it_started()
    {
        using var stage = new Stage(
            ("A", """{ "objects": [ { "name": "go", "size": [100, 100], "pos": [50, 50], "button": "probe.load", "components": [ { "class": "probe" } ] } ] }"""),
            ("B", """{ "objects": [ { "name": "l", "components": [ { "class": "probe" } ] } ] }"""));
        // With no start line, the "A" that Run hands to RunHeadless is the first scene. The store
        // line must be traced before it.
        var (code, trace) = Run(stage, "store coins 7\nexpect store coins 7\ntap go\nexpect scene B\n", out var engine);
        Assert.True(code == 0, trace);
        Assert.StartsWith("store coins = 7\nscene A\n", trace.Replace("\r", ""));
        // Checks that the new scene's component had started, and only once, by the time the script
        // ended.
        Assert.Equal(1, engine.Get<probe>("l").Starts);
    }

    [Theory]
    [InlineData("expect text l \"say \\\"hi\\\" # not a comment\"", 0)]
    [InlineData("expect text l \"say hi\"", 1)]
    [InlineData("expect pos l 100.5 199.2", 0)]
    [InlineData("expect pos l 102 200", 1)]
    [InlineData("expect count tag loud 2", 0)]
    [InlineData("expect count tag loud 1", 1)]
    [InlineData("expect count l 1", 0)]
    public void Expectations_on_text_with_quotes_positions_and_tags(string line, int code)
    {
        // Positions are compared with some tolerance: 100.5 and 199.2 pass for 100 and 200, but
        // 102 does not. A "#" inside quotes is text, and both objects carry the tag "loud".
        using var stage = new Stage(("A", """
            { "objects": [
              { "name": "l", "pos": [100, 200], "tag": "loud", "text": "say \"hi\" # not a comment" },
              { "name": "m", "tag": "loud" }
            ] }
            """));
        Assert.Equal(code, Run(stage, "start A\n" + line + "\n").Code);
    }

    [Fact]
    public void A_cancelled_touch_reaches_the_game_as_cancelled()
    {
        using var stage = new Stage(("A", """{ "objects": [] }"""));
        var player = ScriptPlayer.Parse("down 10 10\ncancel\nwait 1 frames", "t.play");
        var state = new InputState();
        var engine = stage.Engine("A");
        var phases = new List<TouchPhase>();
        while (true)
        {
            player.BeforeFrame(engine);
            // Done is tested between BeforeFrame and Fill, so a finished script adds no further
            // frame of input.
            if (player.Done) break;
            player.Fill(state, 1f / 60f);
            foreach (var t in state.Touches) phases.Add(t.Phase);
        }
        // The waiting frame adds nothing: a cancelled finger is gone afterwards and gets no Ended.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Canceled }, phases);
    }
}
