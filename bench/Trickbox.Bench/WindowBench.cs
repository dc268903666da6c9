using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trickbox.Desktop;
using Trickbox.Desktop.Input;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>
/// The window's cost, under whatever display DISPLAY names (Xvfb and Mesa's software GL here),
/// beside an empty MonoGame loop measured in the same run. Each measurement is a child process
/// of this bench (one MonoGame game per process): the game through every scene, then at rest,
/// with a cold and then a warm art cache, on all cores and pinned to one; and the empty loop
/// the same ways. The figures are CPU time per frame (the main thread's, and the whole
/// process's), the time from a scene being asked for to its first frame on screen, and the time
/// from the process starting to its first frame.
/// </summary>
internal static class WindowBench
{
    public const int Width = 608, Height = 1080;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>CPU time in microseconds: 2 = the whole process, 3 = the calling thread.</summary>
    public static double CpuMicros(int clock)
    {
        ClockGetTime(clock, out var t);
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }

    public static double ProcessCpu() => CpuMicros(2);
    public static double ThreadCpu() => CpuMicros(3);

    public static double SinceProcessStartMs() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private sealed record Figures(double MainUs, double ProcUs, double WallUs, double FirstMs);

    private sealed class SceneRow
    {
        public required string Scene;
        public readonly List<double> Main = new(), Proc = new(), OneCore = new(), OneCoreMesa = new(), OneCoreWhole = new(), SwitchCold = new(), SwitchWarm = new(), Rest = new();
        public long Bytes, Frames, Collections;
    }

    /// <summary>The scenes named after --scenes, comma-separated; null for all of them.</summary>
    public static string[]? Scenes(string[] args)
    {
        int at = Array.IndexOf(args, "--scenes");
        return at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : null;
    }

    /// <summary>
    /// Ticks a scene is left after its first frame before its drawn frames are measured:
    /// half a second, or the seconds after --settle (past a scene's intro: the menu's buttons
    /// popping in, "Next Level"'s card settling).
    /// </summary>
    public static int SettleTicks(string[] args)
    {
        int at = Array.IndexOf(args, "--settle");
        return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            ? Math.Max(1, (int)Math.Round(s * 60)) : 30;
    }

    private static int _settle = 30;

    /// <summary>The parent: runs the children, prints the table of ratios.</summary>
    public static void Run(int runs, int frames, string[]? scenes = null, int settle = 30)
    {
        _only = scenes;
        _settle = settle;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        if (string.IsNullOrEmpty(display))
        {
            int n = 640;
            while (File.Exists($"/tmp/.X{n}-lock")) n++;
            try
            {
                xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1200x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true });
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Console.WriteLine("window: skipped (no DISPLAY and no Xvfb)");
                return;
            }
            display = $":{n}";
            Thread.Sleep(1000);
        }
        try
        {
            RunAll(display!, runs, frames);
        }
        finally
        {
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(); }
        }
    }

    // The scenes measured, when not all of them.
    private static string[]? _only;

    private static void RunAll(string display, int runs, int frames)
    {
        var rows = new Dictionary<string, SceneRow>();
        var emptyMain = new List<double>(); var emptyProc = new List<double>(); var emptyOne = new List<double>(); var emptyOneMesa = new List<double>();
        var emptyFirst = new List<double>(); var firstCold = new List<double>(); var firstWarm = new List<double>();
        int core = Math.Min(2, Environment.ProcessorCount - 1);
        for (int run = 0; run < runs; run++)
        {
            var cache = Path.Combine(Path.GetTempPath(), "trickbox-bench-art-" + Guid.NewGuid().ToString("N"));
            try
            {
                foreach (var l in Child(display, null, cache, "empty", frames))
                {
                    if (l[0] == "empty") { emptyMain.Add(D(l[1])); emptyProc.Add(D(l[2])); }
                    if (l[0] == "first") emptyFirst.Add(D(l[1]));
                }
                foreach (var l in Child(display, core, cache, "empty", frames))
                    if (l[0] == "empty") emptyOne.Add(D(l[2]));
                foreach (var l in Child(display, core, cache, "empty", frames, mesaThreads: true))
                    if (l[0] == "empty") emptyOneMesa.Add(D(l[2]));
                foreach (var (pass, pin, mesa) in new[] { ("cold", (int?)null, true), ("warm", null, true), ("onecore", core, false), ("onecore-mesa", core, true), ("onecore-whole", core, false) })
                {
                    foreach (var l in Child(display, pin, cache, "game", frames, mesa, rest: pass == "warm", whole: pass == "onecore-whole"))
                    {
                        switch (l[0])
                        {
                            case "first" when pass == "cold": firstCold.Add(D(l[1])); break;
                            case "first" when pass == "warm": firstWarm.Add(D(l[1])); break;
                            case "rest":
                                Row(l[1]).Rest.Add(D(l[2]));
                                break;
                            case "scene":
                                var row = Row(l[1]);
                                if (pass == "onecore") { row.OneCore.Add(D(l[3])); break; }
                                if (pass == "onecore-mesa") { row.OneCoreMesa.Add(D(l[3])); break; }
                                if (pass == "onecore-whole") { row.OneCoreWhole.Add(D(l[3])); break; }
                                (pass == "cold" ? row.SwitchCold : row.SwitchWarm).Add(D(l[5]));
                                if (pass == "warm") { row.Main.Add(D(l[2])); row.Proc.Add(D(l[3])); }
                                row.Bytes += long.Parse(l[6], CultureInfo.InvariantCulture);
                                row.Frames += long.Parse(l[7], CultureInfo.InvariantCulture);
                                row.Collections += long.Parse(l[8], CultureInfo.InvariantCulture);
                                break;
                        }
                    }
                }
            }
            finally
            {
                try { Directory.Delete(cache, true); } catch (IOException) { }
            }
        }
        SceneRow Row(string reported)
        {
            var name = reported.Replace('_', ' ');
            if (!rows.TryGetValue(name, out var row)) rows[name] = row = new SceneRow { Scene = name };
            return row;
        }
        if (emptyMain.Count == 0 || rows.Count == 0) { Console.WriteLine("window: the children reported nothing (see above)"); return; }

        double eMain = Median(emptyMain), eProc = Median(emptyProc), eOne = Median(emptyOne), eOneMesa = Median(emptyOneMesa), eFirst = Median(emptyFirst);
        Console.WriteLine();
        Console.WriteLine($"window {Width}x{Height} on {display}, {runs} runs of {frames} drawn frames a scene (a finger's mark circling, so each frame changes a little); medians, [min-max] over the runs");
        Console.WriteLine($"empty loop: main thread {eMain:F0} us a frame {Spread(emptyMain)}, process {eProc:F0} us, one core {eOne:F0} us (LP_NUM_THREADS=0), one core with Mesa's threads {eOneMesa:F0} us, first frame {eFirst:F0} ms after start");
        Console.WriteLine($"first frame after start: cold art {Median(firstCold):F0} ms ({Median(firstCold) / eFirst:F2}x), warm {Median(firstWarm):F0} ms ({Median(firstWarm) / eFirst:F2}x)");
        Console.WriteLine($"{"scene",-12} {"main us",8} {"x empty",8} {"proc us",8} {"x empty",8} {"1 core us",9} {"x empty",8} {"1c+Mesa",8} {"x empty",8} {"1c whole",8} {"x empty",8} {"rest %",7} {"switch warm",12} {"cold",8} {"B/frame",8} {"GCs",4}");
        double worstMain = 0, worstProc = 0, worstOne = 0, worstOneMesa = 0, worstRest = 0, worstWarm = 0, worstCold = 0;
        string restWorst = "";
        foreach (var row in rows.Values)
        {
            double m = Median(row.Main), p = Median(row.Proc), one = Median(row.OneCore), oneMesa = Median(row.OneCoreMesa), oneWhole = Median(row.OneCoreWhole);
            double r = Median(row.Rest), sw = Median(row.SwitchWarm), sc = Median(row.SwitchCold);
            worstMain = Math.Max(worstMain, m / eMain);
            worstProc = Math.Max(worstProc, p / eProc);
            worstOne = Math.Max(worstOne, one / eOne);
            worstOneMesa = Math.Max(worstOneMesa, oneMesa / eOneMesa);
            if (r > worstRest) { worstRest = r; restWorst = row.Scene; }
            worstWarm = Math.Max(worstWarm, sw);
            worstCold = Math.Max(worstCold, sc);
            Console.WriteLine($"{row.Scene,-12} {m,8:F0} {m / eMain,7:F2}x {p,8:F0} {p / eProc,7:F2}x {one,9:F0} {one / eOne,7:F2}x {oneMesa,8:F0} {oneMesa / eOneMesa,7:F2}x {oneWhole,8:F0} {oneWhole / eOne,7:F2}x {r,7:F1} {sw,9:F1} ms {sc,6:F1} ms {row.Bytes / (double)Math.Max(1, row.Frames),8:F1} {row.Collections,4}");
        }
        Console.WriteLine($"worst: main {worstMain:F2}x, process {worstProc:F2}x, one core {worstOne:F2}x, one core with Mesa's threads {worstOneMesa:F2}x, "
            + $"at rest {worstRest:F1} % ({restWorst}), switch warm {worstWarm:F1} ms, cold {worstCold:F1} ms (a 60 Hz frame is 16.7 ms)");
    }

    private static string Spread(List<double> v) => v.Count < 2 ? "" : $"[{v.Min():F1}-{v.Max():F1}]";

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>Runs this bench again as a child (pinned to one core if asked) and returns its report lines, split.</summary>
    /// <remarks>
    /// Pinned to one core, Mesa's software GL is also kept to the calling thread
    /// (LP_NUM_THREADS=0) unless <paramref name="mesaThreads"/>: its rasteriser threads would
    /// otherwise take turns on that one core.
    /// </remarks>
    private static List<string[]> Child(string display, int? core, string cache, string what, int frames, bool mesaThreads = false, bool rest = false,
        bool whole = false)
    {
        var self = Environment.ProcessPath!;
        var args = new List<string>();
        string file = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") args.Add(typeof(WindowBench).Assembly.Location);
        args.AddRange(new[] { "--window-child", what, frames.ToString(CultureInfo.InvariantCulture) });
        if (rest) args.Add("--rest");
        if (whole) args.Add("--whole");
        if (_only != null) args.AddRange(new[] { "--scenes", string.Join(',', _only) });
        if (_settle != 30) args.AddRange(new[] { "--settle", (_settle / 60.0).ToString(CultureInfo.InvariantCulture) });
        if (core is { } c)
        {
            args.Insert(0, file);
            args.Insert(0, c.ToString(CultureInfo.InvariantCulture));
            args.Insert(0, "-c");
            file = "taskset";
        }
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_CACHE_HOME"] = cache;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (core != null && !mesaThreads) start.Environment["LP_NUM_THREADS"] = "0";
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string[]>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("@ ", StringComparison.Ordinal)) lines.Add(line[2..].Split(' '));
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"window child ({what}) exited {p.ExitCode}: {err.Result.Trim()}");
        return lines;
    }

    /// <summary>The child: the game or the empty loop, reporting lines that start with "@ ".</summary>
    public static int Child(string what, int frames, bool rest = false, bool whole = false, string[]? scenes = null, int settle = 30)
    {
        if (what == "empty")
        {
            using var loop = new EmptyLoop(frames);
            loop.Run();
            return 0;
        }
        var content = new ContentLibrary(ContentLibrary.FindRoot());
        var log = new GameLog(TextWriter.Null);
        var settings = new Settings();
        var tracker = new FingerTracker();
        var engine = GameSetup.CreateEngine(content, PrefStore.InMemory(), log, new DesktopAppServices(log), settings, tracker);
        // The riddles in their order, each leading to the next as in play (the pictures made
        // ahead are those of the scenes a scene leads to), then the other screens.
        var measured = scenes ?? content.SceneNames()
            .OrderBy(s => Progress.levelNumberOf(s, content.Riddles.Count) ?? int.MaxValue).ThenBy(s => s, StringComparer.Ordinal).ToArray();
        var tour = measured.ToList();
        // One switch first that is not reported: the first scene after the menu also pays for the JIT.
        tour.Insert(0, "Shop");
        var probe = new SceneTour(tour.ToArray(), frames, rest ? measured : Array.Empty<string>(), settle);
        BackBufferAge.ChooseContext();
        using var game = new DesktopGame(engine, content, log, "Menu",
            new PlayMode(tracker, (Width, Height), screenshotFolder: null, silent: true, windowFile: null, probe, partial: !whole));
        game.Run();
        return 0;
    }

    /// <summary>
    /// Walks the scenes: asks for one (in a tick that draws nothing), times it to the end of its
    /// first frame on screen, lets it settle, measures drawn frames, each with a finger's mark
    /// a little further round a small circle. Then, if asked, each scene again left alone: the
    /// CPU it takes at rest.
    /// </summary>
    private sealed class SceneTour : IFrameProbe
    {
        private readonly int _settleTicks;
        // After the frames measured, the scene is left alone this many ticks before the next is
        // asked for, as a player looks before pressing: what the window does at rest (the next
        // scene's pictures put into textures) is then done, as it would be.
        private const int Pause = 30;
        // At rest: eight seconds for every scene before it is measured, as a player who stops
        // to think: the art made ahead at rest is done by then, and so are the intros and the
        // idle motion that dozes off when nobody touches (the cold egg's chatter, 4.5 s; the
        // pond's bubbles, at most 7.4 s). Then four and a half seconds measured: a whole cycle
        // of what keeps moving now and then (the moth's twitch), so that the figure is its
        // average and not the luck of a short window.
        private const int FirstRestAfter = 480, RestAfter = 480;
        private const double RestSeconds = 4.5;
        private readonly string[] _scenes, _restScenes;
        private readonly int _frames;
        private int _scene = -1, _tick, _firstFrames, _restScene = -1;
        private bool _asked, _resting;
        private double _askedAt, _main0, _proc0, _wall0, _rest0, _restWall0;
        private long _bytes0;
        private int _gc0;
        private Engine? _engine;

        public SceneTour(string[] scenes, int frames, string[] restScenes, int settle)
        {
            _settleTicks = settle;
            _scenes = scenes;
            _frames = frames;
            _restScenes = restScenes;
        }

        public bool DrawEveryFrame => !_resting && !Pausing;
        private bool Pausing => _tick >= _settleTicks + _frames && !_asked;
        public bool SkipDraw => _asked && _tick == 0;
        public bool Done { get; private set; }

        // Round the middle of the screen once a second, over the scene's own pictures.
        public FingerMark? Mark => _resting || Pausing ? null
            : new FingerMark(new System.Numerics.Vector2(540 + 40 * MathF.Cos(_tick * 0.1f), 960 + 40 * MathF.Sin(_tick * 0.1f)), FingerMarkKind.Finger);

        public void BeforeFrame(Engine engine)
        {
            _engine = engine;
            if (_scene == -1 || (_tick >= _settleTicks + _frames + Pause && !_resting))
            {
                _scene++;
                _tick = 0;
                if (_scene == _scenes.Length)
                {
                    _resting = true;
                    NextRest();
                    return;
                }
                engine.Loader.Load(_scenes[_scene]);
                _asked = true;
                _askedAt = Stopwatch.GetTimestamp();
                return;
            }
            if (_resting) return;
            if (_tick == _settleTicks)
            {
                _main0 = ThreadCpu();
                _proc0 = ProcessCpu();
                _wall0 = Stopwatch.GetTimestamp();
                _bytes0 = GC.GetAllocatedBytesForCurrentThread();
                _gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            }
        }

        private void NextRest()
        {
            _restScene++;
            _tick = 0;
            if (_restScene >= _restScenes.Length) { Done = true; return; }
            _engine!.Loader.Load(_restScenes[_restScene]);
        }

        public void AfterFrame(bool drawn)
        {
            if (_firstFrames == 0 && drawn)
            {
                _firstFrames = 1;
                Console.WriteLine($"@ first {F(SinceProcessStartMs())}");
            }
            if (_resting)
            {
                if (Done) return;
                _tick++;
                if (_tick == (_restScene == 0 ? FirstRestAfter : RestAfter)) { _rest0 = ProcessCpu(); _restWall0 = Stopwatch.GetTimestamp(); }
                if (_tick > (_restScene == 0 ? FirstRestAfter : RestAfter) && Stopwatch.GetElapsedTime((long)_restWall0).TotalSeconds >= RestSeconds)
                {
                    double wallUs = Stopwatch.GetElapsedTime((long)_restWall0).TotalMicroseconds;
                    Console.WriteLine($"@ rest {_restScenes[_restScene].Replace(' ', '_')} {F((ProcessCpu() - _rest0) / wallUs * 100)}");
                    NextRest();
                }
                return;
            }
            if (_scene < 0) return;
            if (_tick == 0 && _asked)
            {
                // The asking tick drew nothing; the scene was built at its end.
                _tick++;
                return;
            }
            if (_tick == 1 && _asked)
            {
                _asked = false;
                _switchMs = Stopwatch.GetElapsedTime((long)_askedAt).TotalMilliseconds;
            }
            _tick++;
            if (_tick == _settleTicks + _frames)
            {
                double main = (ThreadCpu() - _main0) / _frames, proc = (ProcessCpu() - _proc0) / _frames;
                double wall = Stopwatch.GetElapsedTime((long)_wall0).TotalMicroseconds / _frames;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes0;
                int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - _gc0;
                if (_scene > 0) Console.WriteLine($"@ scene {_scenes[_scene].Replace(' ', '_')} {F(main)} {F(proc)} {F(wall)} {F(_switchMs)} {bytes} {_frames} {gcs}");
            }
        }

        private double _switchMs;
    }

    private static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>A bare MonoGame loop: one textured quad a frame, nothing else, set up as the game's window is.</summary>
    private sealed class EmptyLoop : Microsoft.Xna.Framework.Game
    {
        private readonly int _frames;
        private SpriteBatch _batch = null!;
        private Texture2D _texture = null!;
        private int _frame;
        private double _main0, _proc0, _wall0;

        public EmptyLoop(int frames)
        {
            _frames = frames;
            var graphics = new GraphicsDeviceManager(this)
            {
                SynchronizeWithVerticalRetrace = true,
                PreferMultiSampling = false,
                PreferredBackBufferWidth = Width,
                PreferredBackBufferHeight = Height,
            };
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _texture = new Texture2D(GraphicsDevice, 64, 64);
            var pixels = new Color[64 * 64];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color(i % 64 * 4, i / 64 * 4, 128);
            _texture.SetData(pixels);
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.CornflowerBlue);
            _batch.Begin();
            _batch.Draw(_texture, new Rectangle(100, 100, 256, 256), Color.White);
            _batch.End();
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            _frame++;
            if (_frame == 1) Console.WriteLine($"@ first {F(SinceProcessStartMs())}");
            if (_frame == 30)
            {
                _main0 = ThreadCpu();
                _proc0 = ProcessCpu();
                _wall0 = Stopwatch.GetTimestamp();
            }
            if (_frame == 30 + _frames)
            {
                Console.WriteLine($"@ empty {F((ThreadCpu() - _main0) / _frames)} {F((ProcessCpu() - _proc0) / _frames)} {F(Stopwatch.GetElapsedTime((long)_wall0).TotalMicroseconds / _frames)} {F(SinceProcessStartMs())}");
                Exit();
            }
        }
    }
}
