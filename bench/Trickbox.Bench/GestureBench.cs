using System.Diagnostics;
using System.Numerics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>
/// The busiest steady frames of the throw and the hold: the plane thrown again and again and
/// flying on the physics, and a finger warming the egg, lifted before it hatches and put back.
/// Each pattern repeats for the whole run, the throws included.
/// </summary>
internal static class GestureBench
{
    private const int Frames = 6000;

    public static void Run(ContentLibrary content, GameLog log)
    {
        // Level 29: the plane caught in the air, tossed up again and flying, touching nothing.
        Measure(content, log, "Level 29", "Level 29, plane flying", (fingers, i) =>
        {
            var at = new Vector2(260, 1000);
            switch (i % 120)
            {
                case 0: fingers.Down(0, at); break;
                case 1: fingers.Move(0, at + new Vector2(0, -50)); break;
                case 2: fingers.Up(0, at + new Vector2(0, -100)); break;
            }
        });

        // The same plane flicked hard at the ceiling: it bounces, falls and lies on the grass
        // until it sleeps. The physics library's time-of-impact pass takes a few bytes in the
        // frames in which the plane touches a wall.
        Measure(content, log, "Level 29", "Level 29, plane off walls", (fingers, i) =>
        {
            var at = new Vector2(260, 1300);
            switch (i % 150)
            {
                case 0: fingers.Down(0, at); break;
                case 1: fingers.Move(0, at + new Vector2(0, -100)); break;
                case 2: fingers.Move(0, at + new Vector2(0, -200)); break;
                case 3: fingers.Up(0, at + new Vector2(0, -300)); break;
            }
        });

        // Level 14: a finger rests on the egg for a second, is lifted on it and comes back.
        Measure(content, log, "Level 14", "Level 14, finger on the egg", (fingers, i) =>
        {
            var egg = new Vector2(540, 1220);
            switch (i % 80)
            {
                case 0: fingers.Down(0, egg); break;
                case 60: fingers.Up(0, egg); break;
                default: if (i % 80 < 60) fingers.Move(0, egg + new Vector2(i % 3, 0)); break;
            }
        });
    }

    private static void Measure(ContentLibrary content, GameLog log, string scene, string what, Action<FingerTracker, int> input)
    {
        var fingers = new FingerTracker();
        var engine = FrameBench.Game(content, log, fingers);
        engine.Start(scene);
        // Warm up in whole rounds of both patterns, so the measured frames carry straight on.
        const int warm = 1200;
        for (int i = 0; i < warm; i++) Step(engine, fingers, input, i);
        FrameBench.Measure(what, i => Step(engine, fingers, input, warm + i));
        if (engine.Loader.Active != scene) throw new InvalidOperationException($"the bench left {scene} for {engine.Loader.Active}");
    }

    private static void Step(Engine engine, FingerTracker fingers, Action<FingerTracker, int> input, int i)
    {
        input(fingers, i);
        engine.Frame(1 / 60f);
        // What the host does with the sounds of the frame.
        engine.Sounds.Drain(static (_, _) => { });
    }
}
