using System.Globalization;
using System.Numerics;
using System.Text;

namespace Trickbox.Platform;

public sealed class ScriptException : Exception
{
    public ScriptException(string file, int line, string message) : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
    }

    public string File { get; }
    public int Line { get; }
}

/// <summary>
/// Plays a small text script of touches, shakes, typing and waits into the engine, one step a
/// frame, and checks expectations between frames. The format is in the README:
///
///   start Level 1            open a scene now
///   drag staple paper        finger 0 down on staple, moved to paper over 10 frames, up
///   down f1 plug             finger 1 down on the object "plug" (or on "x y")
///   tap submit / hold lamp 1.5 / cancel f0 / shake / type hello / wait 0.5 / wait 3 frames
///   store coins 100          set a stored number (before the first scene, if it comes first)
///   expect scene Next Level / expect store lastLevel 1 / expect shown plug / expect pos plug 600 1360
///   # show me from here      "Show me" plays only what follows (the wrong moves come before)
///
/// After a frame in which a scene started, the next line waits one frame more, so that what it
/// checks or touches is the new scene after its components have started.
/// </summary>
public sealed class ScriptPlayer : IInputSource
{
    private readonly record struct Step(int Line, bool TakesFrame, Action<Engine> Run, bool Prelude = false);

    private readonly List<Step> _steps = new();
    private readonly FingerTracker _fingers = new();
    private readonly string _file;
    private int _next;
    private int _shakeFrames;
    private int _shakeIndex;
    private int _currentLine;

    private ScriptPlayer(string file, ScriptPace? pace)
    {
        _file = file;
        _pace = pace;
    }

    private readonly ScriptPace? _pace;

    public bool Done { get; private set; }
    public int ExitCode { get; private set; }
    /// <summary>Why the script stopped early, when it did.</summary>
    public string? Failure { get; private set; }
    /// <summary>Where the lines of the trace go while the script runs.</summary>
    public TextWriter Trace { get; set; } = TextWriter.Null;

    /// <summary>True when the script opens its own scene before its first frame.</summary>
    public bool StartsWithScene { get; private set; }

    // Set when a scene has started: the next frame is left to it before the script goes on.
    private bool _settle;

    /// <summary>
    /// A comment line that starts the part of a solve script a watcher is shown; the lines before
    /// it (wrong moves a test plays first) are left out when the script plays at a watcher's pace.
    /// </summary>
    public const string ShowFrom = "# show me from here";

    public const float FrameTime = 1f / 60f;
    /// <summary>One hour of frames: the longest a single line, or a whole headless run, may take.</summary>
    private const int MaxFrames = 60 * 60 * 60;

    public static ScriptPlayer Parse(string text, string fileName, ScriptPace? pace = null)
    {
        var p = new ScriptPlayer(fileName, pace);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool anyFrame = false;
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            // What comes before this line shows what does not work; a watcher sees only the rest.
            if (pace != null && raw.Trim() == ShowFrom)
            {
                p._steps.RemoveAll(static s => !s.Prelude);
                continue;
            }
            int hash = raw.IndexOf('#');
            if (hash >= 0 && !InQuotes(raw, hash)) raw = raw[..hash];
            var words = Split(raw, fileName, i + 1);
            if (words.Count == 0) continue;
            int before = p._steps.Count;
            p.Compile(words, i + 1);
            if (!anyFrame && words[0] == "start" && p.OnlyPreludeBefore(before)) p.StartsWithScene = true;
            bool takesFrames = false;
            for (int s = before; s < p._steps.Count; s++) takesFrames |= p._steps[s].TakesFrame;
            anyFrame |= takesFrames;
            // A moment after every action, so that a watcher sees each one on its own.
            if (pace != null && takesFrames) p.WaitFrames(i + 1, pace.PauseFrames);
        }
        return p;
    }

    private bool OnlyPreludeBefore(int count)
    {
        for (int i = 0; i < count; i++) if (!_steps[i].Prelude) return false;
        return true;
    }

    private static bool InQuotes(string s, int index)
    {
        bool inside = false;
        for (int i = 0; i < index; i++)
        {
            if (inside && s[i] == '\\' && i + 1 < index && s[i + 1] == '"') { i++; continue; }
            if (s[i] == '"') inside = !inside;
        }
        return inside;
    }

    /// <summary>Words split at spaces; "quoted words" keep theirs, and \" inside them is a quote.</summary>
    private static List<string> Split(string line, string file, int number)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted && c == '\\' && i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i++; continue; }
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any) { words.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(c);
            any = true;
        }
        if (quoted) throw new ScriptException(file, number, "a quote is not closed");
        if (any) words.Add(sb.ToString());
        return words;
    }

    private ScriptException Bad(int line, string message) => new(_file, line, message);

    private void Add(int line, bool frame, Action<Engine> run) => _steps.Add(new Step(line, frame, run));

    private void Compile(List<string> w, int line)
    {
        string verb = w[0];
        var args = w.GetRange(1, w.Count - 1);
        switch (verb)
        {
            case "start":
            {
                if (args.Count == 0) throw Bad(line, "start needs a scene name");
                if (_pace != null) break;
                var name = string.Join(' ', args);
                Add(line, false, e =>
                {
                    if (!e.Start(name)) Fail(line, $"scene \"{name}\" could not be opened");
                });
                break;
            }
            case "down":
            case "move":
            case "up":
            {
                int finger = TakeFinger(args);
                int frames = TakeFrames(args, 1);
                if (_pace != null && verb == "move") frames = Math.Max(frames * 3, _pace.MoveFrames);
                if (verb == "up" && args.Count == 0)
                {
                    Add(line, true, _ => _fingers.Up(finger, Last(finger)));
                    break;
                }
                var target = Target(args, line);
                if (verb == "down")
                {
                    Approach(line, finger, target);
                    Add(line, true, e => Down(finger, target(e)));
                }
                else if (verb == "up") Add(line, true, e => _fingers.Up(finger, Remember(finger, target(e))));
                else MoveSteps(line, finger, target, frames);
                break;
            }
            case "cancel":
            {
                int finger = TakeFinger(args);
                if (args.Count > 0) throw Bad(line, "cancel takes only a finger: cancel, or cancel f1");
                Add(line, true, _ => _fingers.Cancel(finger));
                break;
            }
            case "back":
                if (args.Count > 0) throw Bad(line, "back takes nothing: it presses the phone's back key (Esc)");
                Add(line, true, _ => _fingers.Back());
                break;
            case "store":
            {
                if (args.Count != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    throw Bad(line, "store needs a key and a whole number: store coins 100");
                var key = args[0];
                _steps.Add(new Step(line, false, e => e.Store.SetInt(key, value), Prelude: true));
                break;
            }
            case "tap":
            {
                int finger = TakeFinger(args);
                var target = Target(args, line);
                Approach(line, finger, target);
                Add(line, true, e => Down(finger, target(e)));
                Add(line, true, _ => _fingers.Up(finger, Last(finger)));
                break;
            }
            case "hold":
            {
                int finger = TakeFinger(args);
                if (args.Count < 2 || !TryNumber(args[^1], out var seconds)) throw Bad(line, "hold needs a target and a number of seconds: hold lamp 1.5");
                if (seconds < 0 || seconds * 60 > MaxFrames) throw Bad(line, "a hold lies between 0 and one hour");
                args.RemoveAt(args.Count - 1);
                var target = Target(args, line);
                Approach(line, finger, target);
                Add(line, true, e => Down(finger, target(e)));
                WaitFrames(line, SecondsToFrames(seconds));
                Add(line, true, _ => _fingers.Up(finger, Last(finger)));
                break;
            }
            case "drag":
            {
                int finger = TakeFinger(args);
                // A drag with its own number of frames keeps it even when paced: a flick is
                // only a flick at its speed.
                int frames = TakeFrames(args, _pace?.DragFrames ?? 10);
                SplitTwo(args, line, "drag", out var from, out var to);
                Approach(line, finger, from);
                Add(line, true, e => Down(finger, from(e)));
                MoveSteps(line, finger, to, frames);
                Add(line, true, _ => _fingers.Up(finger, Last(finger)));
                break;
            }
            case "shake":
            {
                float seconds = args.Count > 0 && TryNumber(args[0], out var s) ? s : ShakePattern.Duration;
                if (seconds < 0 || seconds * 60 > MaxFrames) throw Bad(line, "a shake lies between 0 and one hour");
                int frames = Math.Max(1, SecondsToFrames(seconds));
                Add(line, false, _ => { _shakeFrames = frames; _shakeIndex = 0; });
                WaitFrames(line, frames);
                break;
            }
            case "type":
            {
                var text = Unescape(string.Join(' ', args));
                if (_pace != null)
                {
                    // Key by key, as a person types.
                    foreach (var c in text)
                    {
                        Add(line, true, _ => _fingers.Type(c));
                        WaitFrames(line, _pace.KeyFrames - 1);
                    }
                    break;
                }
                Add(line, true, _ => { foreach (var c in text) _fingers.Type(c); });
                break;
            }
            case "wait":
            {
                if (args.Count == 0 || !TryNumber(args[0].TrimEnd('f'), out var n)) throw Bad(line, "wait needs a number: wait 0.5 (seconds) or wait 3 frames");
                bool inFrames = args[0].EndsWith('f') || (args.Count > 1 && args[1].StartsWith("frame", StringComparison.Ordinal));
                if (n < 0 || (inFrames ? n > MaxFrames : n * 60 > MaxFrames)) throw Bad(line, "a wait lies between 0 and one hour");
                WaitFrames(line, inFrames ? (int)n : SecondsToFrames(n));
                break;
            }
            case "expect":
                // Checked only when the script plays for a test: at a watcher's pace the timings
                // the checks were written for no longer hold, and the watcher wants the ending.
                if (_pace == null) CompileExpect(args, line);
                break;
            default:
                throw Bad(line, $"unknown command \"{verb}\" (start, store, down, move, up, cancel, tap, back, hold, drag, shake, type, wait, expect)");
        }
    }

    private void CompileExpect(List<string> a, int line)
    {
        if (a.Count < 2) throw Bad(line, "expect needs what and a value: expect scene Menu, expect store coins 25, expect shown plug, expect text label Hello");
        var what = a[0];
        var rest = a.GetRange(1, a.Count - 1);
        switch (what)
        {
            case "scene":
            {
                var name = string.Join(' ', rest);
                Add(line, false, e =>
                {
                    if (e.Loader.Active != name) Fail(line, $"expected scene \"{name}\", but the scene is \"{e.Loader.Active}\"");
                });
                break;
            }
            case "store":
            {
                if (rest.Count != 2 || !int.TryParse(rest[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    throw Bad(line, "expect store needs a key and a whole number: expect store lastLevel 1");
                var key = rest[0];
                Add(line, false, e =>
                {
                    var got = e.Store.GetInt(key);
                    if (got != value) Fail(line, $"expected store {key} = {value}, but it is {got}");
                });
                break;
            }
            case "shown":
            case "hidden":
            {
                var name = string.Join(' ', rest);
                bool want = what == "shown";
                Add(line, false, e =>
                {
                    var o = e.World.FindAny(name);
                    if (o == null) { Fail(line, $"expected {what} \"{name}\", but there is no such object"); return; }
                    if (o.Active != want) Fail(line, $"expected \"{name}\" to be {what}, but it is {(o.Active ? "shown" : "hidden")}");
                });
                break;
            }
            case "text":
            {
                if (rest.Count < 2) throw Bad(line, "expect text needs an object and a text: expect text coins \"25\"");
                var name = rest[0];
                var value = Unescape(string.Join(' ', rest.GetRange(1, rest.Count - 1)));
                Add(line, false, e =>
                {
                    var label = e.World.FindAny(name)?.Get<TextLabel>();
                    if (label == null) Fail(line, $"expected a label \"{name}\", but there is none");
                    else if (label.Text != value) Fail(line, $"expected \"{name}\" to read \"{value}\", but it reads \"{label.Text}\"");
                });
                break;
            }
            case "count":
            {
                bool byTag = rest.Count == 3 && rest[0] == "tag";
                if (byTag) rest.RemoveAt(0);
                if (rest.Count != 2 || !int.TryParse(rest[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    throw Bad(line, "expect count needs a name (or tag TAG) and a number: expect count hintBox 2, expect count tag coin 4");
                var name = rest[0];
                Add(line, false, e =>
                {
                    int got = byTag ? e.World.CountWithTag(name) : e.World.CountNamed(name);
                    if (got != n) Fail(line, $"expected {n} objects {(byTag ? "tagged" : "named")} \"{name}\", but there are {got}");
                });
                break;
            }
            case "pos":
            {
                if (rest.Count < 3 || !TryNumber(rest[^2], out var x) || !TryNumber(rest[^1], out var y))
                    throw Bad(line, "expect pos needs an object and two numbers: expect pos plug 600 1360");
                var name = string.Join(' ', rest.GetRange(0, rest.Count - 2));
                Add(line, false, e =>
                {
                    var o = e.World.FindAny(name);
                    if (o == null) { Fail(line, $"expected \"{name}\" at {x} {y}, but there is no such object"); return; }
                    var p = o.Position;
                    // Within a pixel: positions come out of sums of float steps.
                    if (MathF.Abs(p.X - x) > 1 || MathF.Abs(p.Y - y) > 1)
                        Fail(line, $"expected \"{name}\" at {x} {y}, but it is at {p.X.ToString("0.#", CultureInfo.InvariantCulture)} {p.Y.ToString("0.#", CultureInfo.InvariantCulture)}");
                });
                break;
            }
            default:
                throw Bad(line, $"unknown expectation \"{what}\" (scene, store, shown, hidden, text, count, pos)");
        }
    }

    private void MoveSteps(int line, int finger, Func<Engine, Vector2> target, int frames)
    {
        Vector2 from = default, to = default;
        for (int i = 1; i <= frames; i++)
        {
            int k = i;
            Add(line, true, e =>
            {
                if (k == 1) { from = Last(finger); to = target(e); }
                var p = Vector2.Lerp(from, to, k / (float)frames);
                _fingers.Move(finger, Remember(finger, p));
            });
        }
    }

    /// <summary>When paced, the finger shows where it is going before it goes down there.</summary>
    private void Approach(int line, int finger, Func<Engine, Vector2> target)
    {
        if (_pace == null) return;
        for (int i = 0; i < _pace.ApproachFrames; i++)
            Add(line, true, e => _pointing[finger] = target(e));
    }

    private readonly Dictionary<int, Vector2> _pointing = new();

    /// <summary>
    /// Where a finger is about to go down, while a paced script shows it on its way there; null
    /// when it is not approaching anything.
    /// </summary>
    public Vector2? Pointing(int finger) => _pointing.TryGetValue(finger, out var p) ? p : null;

    private void WaitFrames(int line, int frames)
    {
        for (int i = 0; i < frames; i++) Add(line, true, static _ => { });
    }

    private static int SecondsToFrames(float seconds) => (int)MathF.Ceiling(seconds * 60f - 1e-3f);

    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static int TakeFinger(List<string> args)
    {
        if (args.Count > 0 && args[0].Length == 2 && args[0][0] == 'f' && char.IsDigit(args[0][1]))
        {
            int f = args[0][1] - '0';
            args.RemoveAt(0);
            return f;
        }
        return 0;
    }

    private static int TakeFrames(List<string> args, int fallback)
    {
        int i = args.IndexOf("frames");
        if (i > 0 && int.TryParse(args[i - 1], out var n) && n > 0 && n <= MaxFrames)
        {
            args.RemoveRange(i - 1, 2);
            return n;
        }
        return fallback;
    }

    private void SplitTwo(List<string> args, int line, string verb, out Func<Engine, Vector2> a, out Func<Engine, Vector2> b)
    {
        // Two targets, each a name or "x y".
        int cut = args.Count > 0 && TryNumber(args[0], out _) ? 2 : 1;
        if (args.Count < cut + 1) throw Bad(line, $"{verb} needs two targets: {verb} staple paper, or {verb} 100 200 300 400");
        a = Target(args.GetRange(0, cut), line);
        b = Target(args.GetRange(cut, args.Count - cut), line);
    }

    /// <summary>A point: "x y" in screen pixels, or an object's name (its centre), optionally "by dx dy".</summary>
    private Func<Engine, Vector2> Target(List<string> args, int line)
    {
        if (args.Count == 2 && TryNumber(args[0], out var x) && TryNumber(args[1], out var y))
            return _ => new Vector2(x, y);
        if (args.Count == 0) throw Bad(line, "a target is missing: an object's name or x y");
        var offset = Vector2.Zero;
        int by = args.IndexOf("by");
        var nameParts = args;
        if (by > 0)
        {
            if (args.Count < by + 3 || !TryNumber(args[by + 1], out var dx) || !TryNumber(args[by + 2], out var dy))
                throw Bad(line, "by needs two numbers: staple by 10 0");
            offset = new Vector2(dx, dy);
            nameParts = args.GetRange(0, by);
        }
        var name = string.Join(' ', nameParts);
        return e =>
        {
            var o = e.World.Find(name) ?? e.World.FindAny(name);
            if (o == null)
            {
                Fail(line, $"there is no object named \"{name}\" in scene \"{e.Loader.Active}\"");
                return Vector2.Zero;
            }
            var p = o.Position;
            return new Vector2(p.X, p.Y) + offset;
        };
    }

    private static string Unescape(string s) => s.Replace("\\n", "\n").Replace("\\b", "\b").Replace("\\r", "\r");

    private readonly Dictionary<int, Vector2> _last = new();

    private void Down(int finger, Vector2 p)
    {
        _pointing.Remove(finger);
        _fingers.Down(finger, Remember(finger, p));
    }

    private Vector2 Remember(int finger, Vector2 p)
    {
        _last[finger] = p;
        return p;
    }

    private Vector2 Last(int finger) => _last.TryGetValue(finger, out var p) ? p : Vector2.Zero;

    private void Fail(int line, string message)
    {
        if (Done) return;
        Failure = $"{_file}:{line}: {message}";
        ExitCode = 1;
        Done = true;
        Trace.WriteLine("FAILED " + Failure);
    }

    /// <summary>Runs the script's lines up to the next one that needs a frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        if (_settle) { _settle = false; return; }
        while (!Done)
        {
            if (_next >= _steps.Count) { Done = true; return; }
            var step = _steps[_next++];
            _currentLine = step.Line;
            step.Run(engine);
            if (step.TakesFrame) return;
            if (_settle) { _settle = false; return; }
        }
    }

    /// <summary>Runs the store lines that come before anything else, before the first scene starts.</summary>
    public void RunPrelude(Engine engine)
    {
        while (!Done && _next < _steps.Count && _steps[_next].Prelude)
        {
            var step = _steps[_next++];
            _currentLine = step.Line;
            step.Run(engine);
        }
    }

    /// <summary>Tells the script that a scene has just started (the headless runner does this).</summary>
    public void SceneStarted() => _settle = true;

    public int CurrentLine => _currentLine;

    /// <summary>True while a shake line is playing.</summary>
    public bool Shaking => _shakeFrames > 0;

    public void Fill(InputState state, float dt)
    {
        if (_shakeFrames > 0)
        {
            _fingers.Acceleration = ShakePattern.At(_shakeIndex++ % ShakePattern.Frames * FrameTime);
            _shakeFrames--;
        }
        else _fingers.Acceleration = ShakePattern.Rest;
        _fingers.Fill(state, dt);
    }

    /// <summary>
    /// Steps the engine at 60 frames a second until the script ends, printing a line for every
    /// scene start and store write. Returns 0, or 1 when an expectation failed or a component
    /// threw (the game would have gone on; a script must not pass over a broken level).
    /// </summary>
    public static int RunHeadless(Engine engine, ScriptPlayer script, TextWriter trace, string? launchScene = null)
    {
        script.Trace = trace;
        void OnScene(string name)
        {
            trace.WriteLine($"scene {name}");
            script.SceneStarted();
        }
        void OnStore(string key, int value) => trace.WriteLine($"store {key} = {value}");
        void OnFault(string message) => script.Fail(script.CurrentLine, message);
        engine.SceneStarted += OnScene;
        var store = engine.Store;
        store.Written += OnStore;
        engine.Faulted += OnFault;
        try
        {
            script.RunPrelude(engine);
            if (!script.StartsWithScene && launchScene != null && !engine.Start(launchScene))
            {
                trace.WriteLine($"FAILED the launch scene \"{launchScene}\" could not be opened");
                return 1;
            }
            // Each line is bounded, but a list of long lines may not be: the whole run has the
            // same bound, and a script that is still playing when it is reached fails.
            for (long frame = 0; frame < MaxFrames; frame++)
            {
                script.BeforeFrame(engine);
                if (script.Done) break;
                engine.Frame(FrameTime);
            }
            if (!script.Done)
            {
                script.BeforeFrame(engine);
                if (!script.Done) script.Fail(script.CurrentLine, $"the script plays longer than its limit of {MaxFrames} frames (one hour at 60 a second); it was stopped here");
            }
            return script.ExitCode;
        }
        finally
        {
            engine.SceneStarted -= OnScene;
            store.Written -= OnStore;
            engine.Faulted -= OnFault;
        }
    }
}

/// <summary>
/// How a script plays when a person watches it: each finger shows where it is going for a
/// moment before it goes down, drags and moves take their time, and every line is followed by a
/// short pause. "start" lines are left out (whoever plays a paced script opens its scene), and
/// so are the "expect" checks.
/// </summary>
public sealed record ScriptPace(int ApproachFrames = 24, int DragFrames = 45, int MoveFrames = 15, int PauseFrames = 30, int KeyFrames = 6);
