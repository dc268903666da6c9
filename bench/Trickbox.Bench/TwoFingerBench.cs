using System.Diagnostics;
using System.Numerics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>
/// The two-finger riddles in their busiest steady frame: both fingers down on what they hold,
/// moving every frame through the first stage and back, the distance tracked and the tests run,
/// without reaching the success.
/// </summary>
internal static class TwoFingerBench
{
    public static void Run(ContentLibrary content, GameLog log)
    {
        // Scene, where each finger goes down, and how far the second one swings to and fro.
        var cases = new (string Scene, string? On0, string? On1, Vector2 At0, Vector2 At1, Vector2 Swing)[]
        {
            ("Level 17", null, null, new(490, 960), new(590, 960), new(80, 0)),
            ("Level 19", "kid", "candy", default, default, new(60, 0)),
            ("Level 21", "kid", "candy", default, default, new(60, 0)),
            ("Level 26", null, null, new(540, 560), new(540, 1160), new(0, -200)),
            ("Level 28", null, null, new(480, 1080), new(600, 1080), new(80, 0)),
        };
        foreach (var (scene, on0, on1, at0, at1, swing) in cases)
        {
            var fingers = new FingerTracker();
            var engine = FrameBench.Game(content, log, fingers);
            engine.Start(scene);
            engine.Frame(1 / 60f);
            var p0 = on0 == null ? at0 : Centre(engine, on0);
            var p1 = on1 == null ? at1 : Centre(engine, on1);
            fingers.Down(0, p0);
            fingers.Down(1, p1);
            engine.Frame(1 / 60f);
            for (int i = 0; i < 600; i++) Step(engine, fingers, p0, p1, swing, i);

            FrameBench.Measure(scene + ", two fingers", i => Step(engine, fingers, p0, p1, swing, i));
            if (engine.Loader.Active != scene) Console.WriteLine($"  ({scene} left its scene during the bench: the figures are not its own)");
        }
    }

    private static void Step(Engine engine, FingerTracker fingers, Vector2 p0, Vector2 p1, Vector2 swing, int i)
    {
        float u = (i % 60) / 60f;
        var offset = swing * MathF.Sin(u * MathF.Tau);
        fingers.Move(0, p0);
        fingers.Move(1, p1 + offset);
        engine.Frame(1 / 60f);
    }

    private static Vector2 Centre(Engine engine, string name)
    {
        var p = engine.World.FindAny(name)!.Position;
        return new Vector2(p.X, p.Y);
    }
}
