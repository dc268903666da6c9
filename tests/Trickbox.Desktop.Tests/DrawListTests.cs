using System.Numerics;
using Trickbox.Desktop.Input;
using Trickbox.Desktop.Rendering;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The window draws a frame only when its list of draws differs from the one on screen, and
/// draws it from that list. These play real scenes headless, building each frame's list as the
/// window does, and check that whatever changes on screen makes a new frame be drawn and that a
/// scene at rest does not.
/// </summary>
public sealed class DrawListTests
{
    public sealed class Run
    {
        private readonly DrawList _list = new();
        private readonly Action _draw;
        private bool _changed;
        public readonly Engine Engine;
        public readonly ContentLibrary Content;
        public readonly FingerTracker Fingers = new();
        public readonly List<FingerMark> Marks = new();
        public Letterbox Window = new(608, 1080), Raster = new(608, 1080);
        public bool HelpShown;
        /// <summary>Measures each frame's draws, so that <see cref="Damaged"/> says how much of the window it changed.</summary>
        internal TextRenderer? Text;
        /// <summary>The share of the window the last frame drawn had to draw again (1: all of it).</summary>
        public float Damaged;
        /// <summary>What the last frame measured changed, box by box.</summary>
        internal readonly DamageRegion Region = new();

        public Run(string scene)
        {
            var content = Content = new ContentLibrary(ContentLibrary.FindRoot());
            Engine = GameSetup.CreateEngine(content, PrefStore.InMemory(), new GameLog(TextWriter.Null), new RecordingAppServices(), new Settings(), Fingers);
            Assert.True(Engine.Start(scene));
            _draw = () =>
            {
                WindowFrame.List(_list, Engine, Window, Raster, Marks, HelpShown);
                _changed = _list.Changed();
                if (Text != null)
                {
                    SceneRenderer.Measure(_list, Text);
                    _list.Damage(Region);
                    Damaged = Region.Whole ? 1 : Region.Area / (float)(Window.WindowWidth * Window.WindowHeight);
                }
                if (_changed) _list.Keep();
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

        /// <summary>The bottom-most object on screen that fits.</summary>
        public SceneObject First(Func<SceneObject, bool> fits)
        {
            var list = Engine.World.DrawList();
            for (int i = 0; i < list.Count; i++)
                if (fits(list[i])) return list[i];
            throw new InvalidOperationException("no object on screen fits");
        }

        // The loose staple's picture (the staple itself is its drag area).
        public SceneObject Staple => Engine.World.Find("staplePressedIn")!;
        public SceneObject OutlinedShape => First(o => o.Get<ImageView>() is { Shape: not ShapeKind.None, OutlineWidth: > 0 });
        public TextLabel Label => First(o => o.Get<TextLabel>() is { Text.Length: > 0 }).Get<TextLabel>()!;
    }

    public static TheoryData<string, string, Action<Run>> Changes => new()
    {
        { "position", "Level 1", r => r.Staple.Position += new Vector3(1, 0, 0) },
        { "scale", "Level 1", r => r.Staple.LocalScale *= 1.01f },
        { "size", "Level 1", r => r.Staple.Size += new Vector2(1, 0) },
        { "rotation", "Level 1", r => r.Staple.Rotation += 0.01f },
        { "draw order", "Level 1", r => r.Staple.Order -= 100 },
        { "hidden", "Level 1", r => r.Staple.SetActive(false) },
        { "shown", "Level 2", r => r.Engine.World.FindAny("chestOpen")!.SetActive(true) },
        { "tint", "Level 1", r => r.Staple.Get<ImageView>()!.Color = new Rgba(1, 0.5f, 0.5f) },
        { "picture", "Level 1", r => r.Staple.Get<ImageView>()!.Sprite = r.Engine.World.Find("paper")!.Get<ImageView>()!.Sprite },
        { "shape", "Level 1", r => r.OutlinedShape.Get<ImageView>()!.Shape = ShapeKind.Rect },
        { "fill colour", "Level 1", r => r.OutlinedShape.Get<ImageView>()!.Color = new Rgba(0, 0, 1) },
        { "corner", "Level 1", r => r.OutlinedShape.Get<ImageView>()!.Corner += 1 },
        { "outline colour", "Level 1", r => r.OutlinedShape.Get<ImageView>()!.Outline = new Rgba(1, 0, 0) },
        { "outline width", "Level 1", r => r.OutlinedShape.Get<ImageView>()!.OutlineWidth += 1 },
        { "text", "Level 1", r => r.Label.Text += "!" },
        { "text emptied", "Level 1", r => r.Label.Text = "" },
        { "font size", "Level 1", r => r.Label.FontSize += 1 },
        { "alignment", "Level 1", r => r.Label.Align = r.Label.Align == TextAlign.Left ? TextAlign.Right : TextAlign.Left },
        { "text colour", "Level 1", r => r.Label.Color = new Rgba(1, 0, 0) },
        { "a button held", "Menu", r => r.Fingers.Down(0, Centre(r.First(o => o.Get<Button>() != null && o.Get<ImageView>() != null))) },
        { "a scroll strip's clip", "Level 2", r => r.Engine.World.Find("shelf")!.Size -= new Vector2(0, 10) },
        { "a notice", "Level 1", r => r.Engine.Notices.Show("Screenshot saved", 1f) },
        { "a finger mark", "Level 1", r => r.Marks.Add(new FingerMark(new Vector2(300, 900), FingerMarkKind.Finger)) },
        { "the controls shown", "Level 1", r => r.HelpShown = true },
        { "the window's size", "Level 1", r => r.Window = new Letterbox(700, 1080) },
        { "the size the pictures are made for", "Level 1", r => r.Raster = new Letterbox(540, 960) },
    };

    private static Vector2 Centre(SceneObject o) => new(o.Position.X, o.Position.Y);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_is_drawn_draws_a_new_frame(string what, string scene, Action<Run> change)
    {
        var run = new Run(scene);
        run.Drawn(180);
        Assert.Equal(0, run.Drawn(10));
        change(run);
        Assert.True(run.Step(), $"a change of {what} was not drawn");
    }

    [Fact]
    public void A_change_to_nothing_that_is_drawn_draws_nothing()
    {
        var run = new Run("Level 1");
        run.Drawn(180);
        // Names, tags and a finger mark list that was already empty are not drawn.
        var staple = run.Engine.World.Find("staple")!;
        staple.Name = "renamed";
        staple.Tag = "retagged";
        run.Marks.Clear();
        Assert.Equal(0, run.Drawn(10));
    }

    [Fact]
    public void A_pinned_finger_is_drawn_apart_from_a_moving_one()
    {
        var run = new Run("Level 1");
        run.Marks.Add(new FingerMark(new Vector2(300, 900), FingerMarkKind.Finger));
        run.Drawn(180);
        run.Marks[0] = run.Marks[0] with { Kind = FingerMarkKind.Pinned };
        Assert.True(run.Step());
        run.Marks[0] = run.Marks[0] with { Position = new Vector2(300, 901) };
        Assert.True(run.Step());
        run.Marks.Clear();
        Assert.True(run.Step());
        Assert.Equal(0, run.Drawn(10));
    }

    [Fact]
    public void A_riddle_at_rest_is_not_drawn_again_and_a_dragged_item_is_drawn_every_frame()
    {
        var run = new Run("Level 1");
        run.Drawn(180);
        Assert.Equal(0, run.Drawn(120));

        var staple = run.Engine.World.Find("staple")!;
        var at = Centre(staple);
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

    public static TheoryData<string> EveryScene => new(new ContentLibrary(ContentLibrary.FindRoot()).SceneNames());

    // Riddles whose pictures move on their own while nobody touches them: the moth that
    // twitches now and then. (The cold egg chatters and the pond's bubbles rise only for a few
    // seconds after a touch, then keep still.)
    private static readonly HashSet<string> AliveAtRest = new() { "Level 5" };

    /// <summary>
    /// Left alone, every scene comes to rest and is not drawn again: after its first eight seconds
    /// (an intro, a fade, idle motion dozing off), two more draw nothing, but for a focused field's blinking caret. The
    /// few riddles that move by themselves redraw only the little that moves.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Every_scene_left_alone_comes_to_rest(string scene)
    {
        var run = new Run(scene);
        using var text = new TextRenderer(run.Content.FontFile, new GameLog(TextWriter.Null));
        run.Text = text;
        run.Drawn(480);
        bool caret = run.Engine.World.DrawList().Any(o => o.Get<TextField>() is { Focused: true });
        int drawn = 0;
        float most = 0;
        for (int i = 0; i < 120; i++)
            if (run.Step())
            {
                drawn++;
                most = MathF.Max(most, run.Damaged);
            }
        if (AliveAtRest.Contains(scene))
            // What moves is drawn box by box: one box round all of it was up to 28 % of the window.
            Assert.True(drawn > 0 && most < 0.2f, $"{scene} at rest drew {drawn} of 120 frames, at most {most:P0} of the window");
        else
            Assert.True(drawn <= (caret ? 5 : 0), $"{scene} drew {drawn} of 120 frames at rest");
        // A caret's blink is a sliver of the window too.
        if (caret) Assert.InRange(most, 0, 0.05f);
    }

    /// <summary>
    /// A finger's mark, drawn last, moving while a picture low in the order moves too: only the
    /// two are drawn again, never the bars and pictures that lie between them in the list.
    /// </summary>
    [Theory]
    [InlineData("Level 22", 0.03f)]   // the bubbles
    [InlineData("Level 14", 0.08f)]   // the chattering egg
    public void What_moves_under_the_bars_while_a_mark_moves_draws_only_the_two(string scene, float most)
    {
        var run = new Run(scene);
        using var text = new TextRenderer(run.Content.FontFile, new GameLog(TextWriter.Null));
        run.Text = text;
        run.Drawn(60);
        for (int i = 0; i < 30; i++)
        {
            run.Marks.Clear();
            run.Marks.Add(new FingerMark(new Vector2(540 + 40 * MathF.Cos(i * 0.1f), 960 + 40 * MathF.Sin(i * 0.1f)), FingerMarkKind.Finger));
            Assert.True(run.Step());
            Assert.InRange(run.Damaged, 0.001f, most);
        }
    }

    [Fact]
    public void Listing_and_comparing_a_frame_allocates_nothing_drawn_or_at_rest()
    {
        var run = new Run("Level 1");
        run.Drawn(180);
        var at = Centre(run.Engine.World.Find("staple")!);
        run.Fingers.Down(0, at);
        run.Marks.Add(new FingerMark(at, FingerMarkKind.Finger));
        // A first pass grows what the drag needs; the second is measured: a drag, then rest.
        for (int pass = 0; pass < 2; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int drawn = 0;
            for (int i = 1; i <= 60; i++)
            {
                var p = at + new Vector2(0, i % 2 == 0 ? -3 : 3);
                run.Fingers.Move(0, p);
                run.Marks[0] = new FingerMark(p, FingerMarkKind.Finger);
                if (run.Step()) drawn++;
            }
            int atRest = run.Drawn(60);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 0) continue;
            Assert.Equal(60, drawn);
            Assert.InRange(atRest, 0, 2);
            Assert.Equal(0, allocated);
        }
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
