using System.Diagnostics;
using System.Numerics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>
/// Steady frames of the answer riddles: a finger held on the dial, the rock of "Level 22" pushed
/// about, "Level 9" shaken without pause (its filter and its shake branch run every frame), and a
/// finger resting on a scoreboard button.
/// </summary>
internal static class AnswerBench
{
    public static void Run(ContentLibrary content, GameLog log)
    {
        Measure(content, log, "Level 5, finger on the dial", "Level 5", (f, i) => f.Move(0, new Vector2(540 + i % 20, 1330)));
        Measure(content, log, "Level 24, finger on the dial", "Level 24", (f, i) => f.Move(0, new Vector2(540 + i % 20, 1430)));
        Measure(content, log, "Level 22, dragging the rock", "Level 22", (f, i) => f.Move(0, new Vector2(700 + i % 60, 1140)));
        Measure(content, log, "Level 9, shaken all along", "Level 9", (f, i) => f.Acceleration = ShakePattern.At(i % ShakePattern.Frames / 60f));
        Measure(content, log, "Level 12, finger on a button", "Level 12", (f, i) => f.Move(0, new Vector2(320 + i % 20, 1220)));
    }

    private static void Measure(ContentLibrary content, GameLog log, string what, string scene, Action<FingerTracker, int> step)
    {
        var fingers = new FingerTracker();
        var engine = FrameBench.Game(content, log, fingers);
        engine.Start(scene);
        var start = scene switch
        {
            "Level 22" => new Vector2(740, 1140),
            "Level 12" => new Vector2(320, 1220),
            "Level 9" => new Vector2(100, 1000),
            _ => new Vector2(540, 1400),
        };
        fingers.Down(0, start);
        for (int i = 0; i < 600; i++) { step(fingers, i); engine.Frame(1 / 60f); }
        FrameBench.Measure(what, i =>
        {
            step(fingers, i);
            engine.Frame(1 / 60f);
        });
    }
}
