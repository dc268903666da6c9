/*
 * Checks the shared waiting calls that riddles inherit from GameComponent. A laterProbe is put on
 * the "paper" object of the running Level 1, a test starts a wait through it and lets game time
 * pass, and the outcome is read from the probe's records, the scene or the returned Routine. The
 * waits belong to the object carrying the probe, so destroying "paper" ends them.
 */
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>A riddle's component in miniature, for calling the shared "wait, then do" pieces.</summary>
public sealed class laterProbe : GameComponent
{
    /// <summary>
    /// A count, not a flag, so that a second call would show.
    /// </summary>
    public int Fired;
    public List<float> Parts { get; } = new();
    private readonly Action _fire;
    private readonly Action<float> _part;

    /// <summary>
    /// Both delegates are made once, so repeated calls of After or During hand over the same
    /// instance. Parts already exists here, because property initializers run before the
    /// constructor's body.
    /// </summary>
    public laterProbe()
    {
        _fire = () => Fired++;
        _part = Parts.Add;
    }

    public Routine After(float s) => FireAfter(s, _fire);
    public Routine During(float s) => FireForDuration(s, _part);
    public Routine Complete(float s, int n) => CompleteLevelAfter(s, n);
    public Routine Show(SceneObject o, float s) => ShowFor(o, s);
}

public class LaterTests
{
    private static (Play Play, laterProbe Probe) Level1()
    {
        var play = new Play(scene: "Level 1").Frames();
        var probe = play.Obj("paper").Add(new laterProbe());
        return (play, probe);
    }

    [Fact]
    public void Complete_level_after_waits_its_seconds_and_completes_once_even_when_started_every_frame()
    {
        var (play, probe) = Level1();
        for (int i = 0; i < 30; i++)
        {
            // Asking again each frame must not restart the wait. At 60 frames a second the loop
            // takes 0.5 s, and 0.55 s more makes 1.05 s: past one second from the first call, but
            // well short of one second from the last.
            probe.Complete(1f, 1);
            play.Frames();
        }
        Assert.Equal("Level 1", play.Scene);
        play.Seconds(0.55f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(1, play.Store.GetInt(Keys.LastLevel));
        // The other requests were still waiting when the first finished, and must not load the
        // scene again.
        Assert.Equal(1, play.Scenes.Count(s => s == "Next Level"));
    }

    [Fact]
    public void Show_for_shows_at_once_and_hides_after_its_seconds_and_fire_after_calls_once()
    {
        var (play, probe) = Level1();
        var staple = play.Obj("staple");
        // Hidden first, so that being active after Show is the call's own doing.
        staple.SetActive(false);
        var shown = probe.Show(staple, 0.5f);
        probe.After(0.25f);
        Assert.True(staple.ActiveSelf);
        // 0.3 s lies between the two waits: past the 0.25 s call, short of the 0.5 s hiding. The
        // next 0.25 s brings the total to 0.55 s.
        play.Seconds(0.3f);
        Assert.Equal(1, probe.Fired);
        Assert.True(staple.ActiveSelf);
        play.Seconds(0.25f);
        Assert.False(staple.ActiveSelf);
        Assert.True(shown.Done);
        play.Seconds(1f);
        Assert.Equal(1, probe.Fired);
    }

    [Fact]
    public void Fire_for_duration_runs_every_frame_from_0_to_exactly_1_and_ends_with_its_object()
    {
        var (play, probe) = Level1();
        probe.During(0.1f);
        play.Seconds(0.5f);
        Assert.Equal(0f, probe.Parts[0]);
        // Compared exactly: frame times seldom add up to the duration, so the last share has to be
        // set to 1, not left slightly under or over it.
        Assert.Equal(1f, probe.Parts[^1]);
        Assert.Equal(1, probe.Parts.Count(p => p == 1f));
        // Pairs each share with the one after it; strictly rising means no value was handed out
        // twice.
        Assert.True(probe.Parts.Zip(probe.Parts.Skip(1)).All(p => p.First < p.Second));

        var r = probe.After(0.2f);
        // Destroyed before its 0.2 s have passed, so the routine must report done although its
        // action did not run.
        play.Obj("paper").Destroy();
        play.Seconds(0.5f);
        Assert.True(r.Done);
        Assert.Equal(0, probe.Fired);
    }
}
