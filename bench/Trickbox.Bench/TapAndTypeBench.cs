using System.Diagnostics;
using System.Numerics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>
/// The tap and typed riddles in their busiest steady frames: in a tap riddle a finger moves over
/// the scene while a wrong picture keeps shrugging; in a typed riddle a letter is typed and rubbed
/// out again, a key a frame.
/// </summary>
internal static class TapAndTypeBench
{
    // The host drains the sounds a frame asked for; so does the bench, or the queue would grow.
    private static readonly Action<string, float> Heard = (_, _) => { };

    public static void Run(ContentLibrary content, GameLog log)
    {
        Measure(content, log, "Level 16", "ball", null);
        Measure(content, log, "Level 18", "shirt2", null);
        Measure(content, log, "Level 20", "fireDoor", null);
        Measure(content, log, "Level 25", "balloon", null);
        Measure(content, log, "Level 27", "clock", null);
        Measure(content, log, "Level 6", null, "pythagore");
        Measure(content, log, "Level 23", null, "where");
    }

    private static void Measure(ContentLibrary content, GameLog log, string scene, string? decoy, string? typed)
    {
        var fingers = new FingerTracker();
        var engine = FrameBench.Game(content, log, fingers);
        engine.Start(scene);
        engine.Frame(1 / 60f);
        var rock = decoy == null ? null
            : engine.World.FindAny(decoy)?.Get<shrug>() ?? throw new InvalidOperationException($"{scene} has no decoy \"{decoy}\" that shrugs: name another one here");
        if (typed != null) foreach (var c in typed) fingers.Type(c);
        else fingers.Down(0, new Vector2(540, 1560));

        void Step(int i)
        {
            engine.Sounds.Drain(Heard);
            if (typed != null) fingers.Type(i % 2 == 0 ? 'n' : '\b');
            else
            {
                fingers.Move(0, new Vector2(500 + i % 80, 1560 - i % 40));
                if (i % 20 == 0) rock!.play();
            }
        }

        for (int i = 0; i < 600; i++) { Step(i); engine.Frame(1 / 60f); }
        FrameBench.Measure(typed != null ? scene + ", typing" : scene + ", a shrug", i =>
        {
            Step(i);
            engine.Frame(1 / 60f);
        });
    }
}
