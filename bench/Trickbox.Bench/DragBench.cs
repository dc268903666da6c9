using System.Diagnostics;
using System.Numerics;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

/// <summary>The drag riddles in their busiest steady frame: an item held and moving with the finger.</summary>
internal static class DragBench
{
    public static void Run(ContentLibrary content, GameLog log)
    {
        // The scene, and the item the finger holds (in "Level 2" the word whose drag stops the shelf).
        foreach (var (scene, item) in new[] { ("Level 2", "themall2"), ("Level 3", "magnet"), ("Level 4", "clue"), ("Level 7", "pen") })
        {
            var fingers = new FingerTracker();
            var engine = FrameBench.Game(content, log, fingers);
            engine.Start(scene);
            engine.Frame(1 / 60f);
            if (scene == "Level 2")
            {
                var chest = engine.World.FindAny("chest")!.Position;
                fingers.Down(1, new Vector2(chest.X, chest.Y));
                engine.Frame(1 / 60f);
                fingers.Up(1, new Vector2(chest.X, chest.Y));
                for (int i = 0; i < 60; i++) engine.Frame(1 / 60f);
            }
            var p = engine.World.FindAny(item)!.Position;
            var from = new Vector2(p.X, p.Y);
            fingers.Down(0, from);
            for (int i = 0; i < 600; i++) { fingers.Move(0, new Vector2(300 + i % 50, 1000)); engine.Frame(1 / 60f); }
            FrameBench.Measure(scene + " dragging " + item, i =>
            {
                fingers.Move(0, new Vector2(300 + i % 50, 1000 - i % 30));
                engine.Frame(1 / 60f);
            });
            if (engine.World.FindAny(item)!.Position.Y > 1001) Console.WriteLine($"  ({scene}: the finger did not hold {item})");
        }
    }
}
