using System.Diagnostics;
using System.Numerics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

// Measures the engine without a window: a steady frame (time and bytes allocated), a scene
// load, and a store write. Run with: dotnet run -c Release --project bench/Trickbox.Bench
if (args.Length >= 3 && args[0] == "--window-child")
    return WindowBench.Child(args[1], int.Parse(args[2]), rest: args.Contains("--rest"), whole: args.Contains("--whole"),
        scenes: WindowBench.Scenes(args), settle: WindowBench.SettleTicks(args));
// --window-only [--runs N] [--scenes "Level 14,Level 22"] [--settle S]: the window's part alone, for some scenes only if
// asked, its drawn frames measured S seconds after each switch (0.5).
if (args.Length >= 1 && args[0] == "--window-only")
{
    int at = Array.IndexOf(args, "--runs");
    WindowBench.Run(runs: at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1]) : 3, frames: 120, scenes: WindowBench.Scenes(args),
        settle: WindowBench.SettleTicks(args));
    return 0;
}
var content = new ContentLibrary(ContentLibrary.FindRoot());
var log = new GameLog(TextWriter.Null);

Console.WriteLine("what                                 median      p99   alloc/frame");
foreach (var scene in new[] { "Level 1", "Level 8", "Levels", "Menu" })
{
    var fingers = new FingerTracker();
    var engine = FrameBench.Game(content, log, fingers);
    engine.Start(scene);
    // A finger held down and moving: the busiest steady frame a level has.
    fingers.Down(0, new Vector2(230, 1560));
    for (int i = 0; i < 600; i++) { fingers.Move(0, new Vector2(230 + i % 50, 1560)); engine.Frame(1 / 60f); }
    FrameBench.Measure(scene, i =>
    {
        fingers.Move(0, new Vector2(230 + i % 50, 1560 - i % 30));
        engine.Frame(1 / 60f);
    });
}
DragBench.Run(content, log);
DragRiddlesBench.Run(content, log);
AnswerBench.Run(content, log);
TapAndTypeBench.Run(content, log);
GestureBench.Run(content, log);
TwoFingerBench.Run(content, log);

{
    // A riddle whose success holds starts a "wait, then do" routine every frame.
    var root = Path.Combine(Path.GetTempPath(), "trickbox-bench-" + Guid.NewGuid().ToString("N"));
    foreach (var d in new[] { "scenes/pieces", "art", "audio" }) Directory.CreateDirectory(Path.Combine(root, d));
    File.WriteAllText(Path.Combine(root, "scenes", "Held.json"), """{ "objects": [ { "name": "riddle", "components": [ { "class": "startsEveryFrame" } ] } ] }""");
    var engine = new Engine(new ContentLibrary(root), GameSetup.Registry().Add<startsEveryFrame>(), PrefStore.InMemory(), log,
        new RecordingAppServices(), new Settings(), new FingerTracker());
    engine.Start("Held");
    for (int i = 0; i < 600; i++) engine.Frame(1 / 60f);
    FrameBench.Measure("a routine started each frame", _ => engine.Frame(1 / 60f));
    Directory.Delete(root, true);
}

{
    var engine = FrameBench.Game(content, log, new FingerTracker());
    engine.Start("Menu");
    var loads = new List<double>();
    foreach (var scene in new[] { "Levels", "Level 1", "Next Level", "Shop", "Level 8", "Levels", "Level 1", "Next Level", "Shop", "Level 8" })
    {
        long t0 = Stopwatch.GetTimestamp();
        engine.Loader.Load(scene);
        engine.Frame(1 / 60f);
        loads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    loads.Sort();
    Console.WriteLine($"scene load (parse, check, build)     {loads[loads.Count / 2],7:F2} ms {loads[^1],7:F2} ms (max)");
}

{
    var dir = Path.Combine(Path.GetTempPath(), "trickbox-bench-" + Guid.NewGuid().ToString("N"));
    var store = PrefStore.Open(dir, log);
    var writes = new double[200];
    for (int i = 0; i < writes.Length; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        store.SetInt("coins", i);
        writes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    Array.Sort(writes);
    Console.WriteLine($"store write (fsync'd, renamed)       {writes[writes.Length / 2],7:F2} ms {writes[writes.Length * 99 / 100],7:F2} ms");
    var reads = Stopwatch.GetTimestamp();
    for (int i = 0; i < 100_000; i++) store.GetInt("coins");
    Console.WriteLine($"store read (unchanged file)          {Stopwatch.GetElapsedTime(reads).TotalMicroseconds / 100_000,7:F2} us");
    Directory.Delete(dir, true);
}

if (!args.Contains("--no-window")) WindowBench.Run(runs: 3, frames: 120);
return 0;

/// <summary>Starts a half-second routine in every frame, as a riddle does while its success holds.</summary>
public sealed class startsEveryFrame : GameComponent
{
    private readonly Action _done = static () => { };

    protected override void Update() => FireAfter(0.5f, _done);
}
