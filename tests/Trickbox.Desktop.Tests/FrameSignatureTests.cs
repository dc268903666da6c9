using System.Numerics;
using Trickbox.Desktop.Rendering;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The window draws a frame only when its signature differs from the one on screen. These play
/// real scenes headless and check, frame by frame, that whatever moves, blinks or fades makes the
/// signature change (so it is drawn) and that a scene at rest does not.
/// </summary>
public sealed class FrameSignatureTests
{
    private sealed class Run
    {
        private readonly FrameSignature _sig = new();
        private readonly Action _draw;
        private bool _changed;
        public readonly Engine Engine;
        public readonly FingerTracker Fingers = new();

        public Run(string scene)
        {
            var content = new ContentLibrary(ContentLibrary.FindRoot());
            Engine = GameSetup.CreateEngine(content, PrefStore.InMemory(), new GameLog(TextWriter.Null), new RecordingAppServices(), new Settings(), Fingers);
            Assert.True(Engine.Start(scene));
            _draw = () =>
            {
                _sig.Begin();
                _sig.Write(Engine, null, static (_, _) => null);
                _changed = _sig.Changed();
                if (_changed) _sig.Keep();
            };
        }

        /// <summary>One frame; true when it would be drawn.</summary>
        public bool Step()
        {
            Engine.Frame(1 / 60f, _draw);
            return _changed;
        }

        /// <summary>How many of the next frames would be drawn.</summary>
        public int Drawn(int frames)
        {
            int n = 0;
            for (int i = 0; i < frames; i++) if (Step()) n++;
            return n;
        }
    }

    [Fact]
    public void A_riddle_at_rest_is_not_drawn_again_and_a_dragged_item_is_drawn_every_frame()
    {
        var run = new Run("Level 1");
        run.Drawn(180);
        Assert.Equal(0, run.Drawn(120));

        var staple = run.Engine.World.Find("staple")!;
        var at = new Vector2(staple.Position.X, staple.Position.Y);
        run.Fingers.Down(0, at);
        run.Step();
        for (int i = 1; i <= 20; i++)
        {
            run.Fingers.Move(0, at + new Vector2(0, -6 * i));
            Assert.True(run.Step(), $"frame {i} of the drag was not drawn");
        }
        // Held still, the finger changes nothing on screen.
        run.Drawn(30);
        Assert.Equal(0, run.Drawn(30));
    }

    [Fact]
    public void A_focused_fields_caret_is_drawn_at_each_blink_and_not_between()
    {
        var run = new Run("Level 6");
        run.Drawn(180);
        // Two seconds: the caret shows for 0.6 s and hides for 0.4 s, so four edges.
        int drawn = run.Drawn(120);
        Assert.InRange(drawn, 3, 5);
    }

    [Fact]
    public void A_notice_is_drawn_when_it_comes_every_frame_while_it_fades_and_once_when_it_goes()
    {
        var run = new Run("Level 1");
        run.Drawn(180);
        run.Engine.Notices.Show("Screenshot saved", 1f);
        Assert.True(run.Step());
        // Steady for 0.7 s minus the frame it came, then 0.3 s of fading: a change every frame.
        Assert.Equal(0, run.Drawn(40));
        // The fade (18 frames, give or take one for the float steps) and the frame it is gone.
        Assert.InRange(run.Drawn(25), 17, 20);
        Assert.Null(run.Engine.Notices.Text);
        Assert.Equal(0, run.Drawn(30));
    }
}
