using System.Diagnostics;
using System.Numerics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>
/// The elephant, the wallet, the matches and the note, each with an item held and carried about:
/// their busiest steady frame (the held item follows the finger every frame, nothing is dropped).
/// </summary>
internal static class DragRiddlesBench
{
    private static readonly (string Scene, string Item)[] Cases =
    {
        ("Level 10", "hammer"), ("Level 11", "money"), ("Level 13", "match4"), ("Level 15", "pen"),
    };

    public static void Run(ContentLibrary content, GameLog log)
    {
        foreach (var (scene, item) in Cases)
        {
            var fingers = new FingerTracker();
            var engine = FrameBench.Game(content, log, fingers);
            engine.Start(scene);
            engine.Frame(1 / 60f);
            var at = engine.World.FindAny(item)!.Position;
            var from = new Vector2(at.X, at.Y);
            fingers.Down(0, from);
            engine.Frame(1 / 60f);
            // Stay clear of every target, so the frames measured are pure carrying.
            for (int i = 0; i < 600; i++) { fingers.Move(0, Wander(from, i)); engine.Frame(1 / 60f); }
            FrameBench.Measure($"{scene}, {item} carried", i =>
            {
                fingers.Move(0, Wander(from, i));
                engine.Frame(1 / 60f);
            });
        }
    }

    private static Vector2 Wander(Vector2 from, int i) => from + new Vector2(i % 40, -(i % 25));
}
