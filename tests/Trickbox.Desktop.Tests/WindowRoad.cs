using System.Diagnostics;
using System.Numerics;
using Trickbox.Desktop.Input;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// A level's solve script turned into what a player does at a desktop. The script is first
/// played headless on the real scene, and every frame's fingers, keys and shakes are written
/// down as they reach the game (so a target that has moved is touched where it is by then).
/// The record is then played into the real window in real time with the desktop stand-ins:
/// one finger is the left button; a finger that stays down while a second one comes is pinned
/// with a right-click, and the second, on the left button, keeps its distance and direction
/// from it as the two had them; typed text is typed on the keyboard; a shake is the S key.
/// </summary>
internal sealed class WindowRoad
{
    private enum Kind { Down, Move, Up, Type, Shake }

    private readonly record struct Act(int Frame, Kind Kind, long Finger, Vector2 At, string Text = "");

    private readonly List<Act> _acts = new();

    public int Frames { get; private set; }

    /// <summary>Headless, the script of the level from its own start; what its fingers and keys did, frame by frame.</summary>
    public static WindowRoad Record(int level)
    {
        var text = File.ReadAllText(SolveScripts.PathOf(level));
        var script = ScriptPlayer.Parse(text, $"level{level}.play");
        var road = new WindowRoad();
        var recorder = new Recorder(script, road);
        var engine = GameSetup.CreateEngine(new ContentLibrary(ContentLibrary.FindRoot()), PrefStore.InMemory(),
            new GameLog(TextWriter.Null), new RecordingAppServices(), new Settings(), recorder);
        engine.SceneStarted += _ => script.SceneStarted();
        script.RunPrelude(engine);
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            script.BeforeFrame(engine);
            if (script.Done) break;
            recorder.Frame = frame;
            engine.Frame(ScriptPlayer.FrameTime);
        }
        Assert.True(script.ExitCode == 0, script.Failure);
        road.Frames = recorder.Frame;
        return road;
    }

    private sealed class Recorder(ScriptPlayer script, WindowRoad road) : IInputSource
    {
        private bool _shaking;
        public int Frame;

        public void Fill(InputState state, float dt)
        {
            script.Fill(state, dt);
            foreach (var t in state.Touches)
            {
                var kind = t.Phase switch
                {
                    TouchPhase.Began => Kind.Down,
                    TouchPhase.Moved => Kind.Move,
                    TouchPhase.Ended or TouchPhase.Canceled => Kind.Up,
                    _ => (Kind?)null,
                };
                if (kind is { } k) road._acts.Add(new Act(Frame, k, t.FingerId, t.Position));
            }
            if (state.Typed.Length > 0) road._acts.Add(new Act(Frame, Kind.Type, 0, default, state.Typed));
            bool shaking = (state.Acceleration - ShakePattern.Rest).Length() > 0.5f;
            if (shaking && !_shaking) road._acts.Add(new Act(Frame, Kind.Shake, 0, default));
            _shaking = shaking;
        }
    }

    /// <summary>Plays the record into the window: the frames at 60 a second of real time, the mouse and keys through xdotool.</summary>
    public void Play(VirtualDisplay display, Func<Vector2, Vector2> screen)
    {
        var clock = Stopwatch.StartNew();
        long? left = null, pinned = null;
        Vector2 pinAt = default, pinnedNow = default, pointer = default;
        double downAt = 0;

        void At(int frame)
        {
            var due = frame * 1000.0 / 60;
            var wait = due - clock.Elapsed.TotalMilliseconds;
            if (wait > 1) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        // The pointer is moved in small relative steps while the button is held, as a hand would.
        void MoveTo(Vector2 p)
        {
            var to = screen(p);
            var step = new Vector2(MathF.Round(to.X - pointer.X), MathF.Round(to.Y - pointer.Y));
            if (step == Vector2.Zero) return;
            display.Run("xdotool", "mousemove_relative", "--", WindowTests.N(step.X), WindowTests.N(step.Y));
            pointer += step;
        }
        void Jump(Vector2 p)
        {
            pointer = screen(p);
            pointer = new Vector2(MathF.Round(pointer.X), MathF.Round(pointer.Y));
            display.Run("xdotool", "mousemove", WindowTests.N(pointer.X), WindowTests.N(pointer.Y));
            Thread.Sleep(30);
        }

        for (int i = 0; i < _acts.Count; i++)
        {
            var a = _acts[i];
            At(a.Frame);
            switch (a.Kind)
            {
                case Kind.Down when left == null && pinned == null && ComesSecondWhileDown(i):
                    // This finger is the one that stays: pin it where it went down.
                    pinned = a.Finger;
                    pinAt = pinnedNow = a.At;
                    Jump(a.At);
                    display.Run("xdotool", "click", "3");
                    break;
                case Kind.Down:
                    left = a.Finger;
                    Jump(Relative(a.At, pinned, pinAt, pinnedNow));
                    display.Run("xdotool", "mousedown", "1");
                    downAt = clock.Elapsed.TotalMilliseconds;
                    break;
                case Kind.Move when a.Finger == pinned:
                    pinnedNow = a.At;
                    break;
                case Kind.Move when a.Finger == left:
                    MoveTo(Relative(a.At, pinned, pinAt, pinnedNow));
                    break;
                case Kind.Up when a.Finger == left:
                    // Held at least as long as a quick click of a hand; a record's tap lasts one frame.
                    var held = clock.Elapsed.TotalMilliseconds - downAt;
                    if (held < 50) Thread.Sleep(TimeSpan.FromMilliseconds(50 - held));
                    MoveTo(Relative(a.At, pinned, pinAt, pinnedNow));
                    display.Run("xdotool", "mouseup", "1");
                    left = null;
                    break;
                case Kind.Up when a.Finger == pinned:
                    // Esc lifts the pinned finger and leaves the pointer, and a finger on it, where they are.
                    display.Run("xdotool", "key", "Escape");
                    pinned = null;
                    break;
                case Kind.Type:
                    foreach (var c in a.Text)
                    {
                        if (c == '\b') display.Run("xdotool", "key", "BackSpace");
                        else if (c is '\n' or '\r') display.Run("xdotool", "key", "Return");
                        else display.Run("xdotool", "type", c.ToString());
                    }
                    break;
                case Kind.Shake:
                    display.Run("xdotool", "key", "s");
                    break;
            }
        }
        At(Frames);
        // A script may end with fingers still down, the riddle solved under them: the button is
        // let go; a pinned finger was lifted by the game itself when the scene changed.
        if (left != null) display.Run("xdotool", "mouseup", "1");
    }

    /// <summary>
    /// Plays the record with the keyboard alone: the keyboard's pointer is walked to every touch
    /// with the arrows (whole steps, then Shift's fine ones), Space is the finger that goes down
    /// there, and a finger that stays while a second comes is pinned with P (and lifted with P).
    /// Typed text is typed and a shake is S, as with the mouse. While the answer field has the
    /// keys, a touch is made after Tab has moved the focus off it, and typing after Shift+Tab has
    /// brought it back. The pointer starts in the middle of the screen, as each scene starts it.
    /// The record's time stands still while keys are pressed, so a hold is held as long as it was
    /// recorded, however far the pointer had to go to it.
    /// </summary>
    public void PlayWithKeys(IKeyboard keys)
    {
        long? held = null, pinned = null;
        Vector2 pinAt = default, pinnedNow = default;
        var pointer = new Vector2(540, 960);
        bool shown = false;

        void Walk(Vector2 to)
        {
            to = Vector2.Clamp(to, Vector2.Zero, new Vector2(1080, 1920));
            var presses = new List<string>();
            if (!shown) { presses.Add("Right"); shown = true; }
            void Axis(float from, float want, string less, string more, Action<float> moved)
            {
                float d = want - from;
                int whole = (int)(MathF.Abs(d) / DesktopInputMapper.Step);
                float rest = MathF.Abs(d) - whole * DesktopInputMapper.Step;
                int fine = (int)MathF.Round(rest / DesktopInputMapper.FineStep);
                var key = d < 0 ? less : more;
                for (int i = 0; i < whole; i++) presses.Add(key);
                for (int i = 0; i < fine; i++) presses.Add("shift+" + key);
                moved(MathF.Sign(d) * (whole * DesktopInputMapper.Step + fine * DesktopInputMapper.FineStep));
            }
            Axis(pointer.X, to.X, "Left", "Right", m => pointer.X += m);
            Axis(pointer.Y, to.Y, "Up", "Down", m => pointer.Y += m);
            keys.Press(presses);
        }
        void OffTheField()
        {
            // The first Tab shows the focus on the field, the second moves it on.
            for (int i = 0; i < 2 && keys.FieldHasKeys; i++) keys.Press(new[] { "Tab" });
        }

        for (int i = 0; i < _acts.Count; i++)
        {
            var a = _acts[i];
            keys.At(a.Frame);
            switch (a.Kind)
            {
                case Kind.Down when held == null && pinned == null && ComesSecondWhileDown(i):
                    OffTheField();
                    pinned = a.Finger;
                    pinAt = pinnedNow = a.At;
                    Walk(a.At);
                    keys.Press(new[] { "p" });
                    break;
                case Kind.Down:
                    OffTheField();
                    held = a.Finger;
                    Walk(Relative(a.At, pinned, pinAt, pinnedNow));
                    keys.Down("space");
                    break;
                case Kind.Move when a.Finger == pinned:
                    pinnedNow = a.At;
                    break;
                case Kind.Move when a.Finger == held:
                    Walk(Relative(a.At, pinned, pinAt, pinnedNow));
                    break;
                case Kind.Up when a.Finger == held:
                    Walk(Relative(a.At, pinned, pinAt, pinnedNow));
                    keys.Up("space");
                    held = null;
                    break;
                case Kind.Up when a.Finger == pinned:
                    keys.Press(new[] { "p" });
                    pinned = null;
                    break;
                case Kind.Type:
                    for (int back = 0; back < 30 && !keys.FieldHasKeys && keys.HasField; back++) keys.Press(new[] { "shift+Tab" });
                    foreach (var c in a.Text) keys.Type(c);
                    break;
                case Kind.Shake:
                    keys.Press(new[] { "s" });
                    break;
            }
        }
        keys.At(Frames);
        if (held != null) keys.Up("space");
    }

    /// <summary>What <see cref="PlayWithKeys"/> plays on: the real window's keyboard, or the mapper headless.</summary>
    internal interface IKeyboard
    {
        /// <summary>Presses and lets go of each key in turn (xdotool's names: "Right", "shift+Left", "Tab", "p").</summary>
        void Press(IReadOnlyList<string> keys);
        void Down(string key);
        void Up(string key);
        void Type(char c);
        /// <summary>Waits until the record's frame, the time the keys took left out.</summary>
        void At(int frame);
        /// <summary>Whether a text field has the keys now; the window cannot tell, and says no.</summary>
        bool FieldHasKeys { get; }
        bool HasField { get; }
    }

    /// <summary>The real window's keyboard, through xdotool, in real time.</summary>
    internal sealed class WindowKeyboard(VirtualDisplay display) : IKeyboard
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _pressing;
        private double _downAt;

        public bool FieldHasKeys => false;
        public bool HasField => false;

        public void At(int frame)
        {
            var wait = frame * 1000.0 / 60 + _pressing - _clock.Elapsed.TotalMilliseconds;
            if (wait > 1) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }

        public void Press(IReadOnlyList<string> keys)
        {
            if (keys.Count == 0) return;
            var from = _clock.Elapsed.TotalMilliseconds;
            var args = new List<string> { "key", "--delay", "8" };
            args.AddRange(keys);
            display.Run("xdotool", args.ToArray());
            _pressing += _clock.Elapsed.TotalMilliseconds - from;
        }

        public void Down(string key)
        {
            display.Run("xdotool", "keydown", key);
            _downAt = _clock.Elapsed.TotalMilliseconds;
        }

        public void Up(string key)
        {
            // Held at least as long as a quick press of a hand; a record's tap lasts one frame.
            var held = _clock.Elapsed.TotalMilliseconds - _downAt;
            if (held < 50) Thread.Sleep(TimeSpan.FromMilliseconds(50 - held));
            display.Run("xdotool", "keyup", key);
        }

        public void Type(char c)
        {
            if (c == '\b') display.Run("xdotool", "key", "BackSpace");
            else if (c is '\n' or '\r') display.Run("xdotool", "key", "Return");
            else display.Run("xdotool", "type", c.ToString());
        }
    }

    /// <summary>True when another finger goes down before this one lifts.</summary>
    private bool ComesSecondWhileDown(int index)
    {
        var me = _acts[index].Finger;
        for (int j = index + 1; j < _acts.Count; j++)
        {
            if (_acts[j].Finger == me && _acts[j].Kind == Kind.Up) return false;
            if (_acts[j].Kind == Kind.Down && _acts[j].Finger != me) return true;
        }
        return false;
    }

    /// <summary>The left-button finger keeps, from the pin, the offset it had from the pinned finger wherever that went.</summary>
    private static Vector2 Relative(Vector2 p, long? pinned, Vector2 pinAt, Vector2 pinnedNow) =>
        pinned == null ? p : pinAt + (p - pinnedNow);
}
