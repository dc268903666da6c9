/*
 * Checks where HelpButton.Place puts the "?" for a range of window sizes. The shapes feed one
 * theory, which first checks the circle for size and for staying inside the window, then starts
 * the scenes headless, one after another. Around the circle it looks for a Button lying under a
 * pixel that HelpButton.Hit accepts, and gathers the names so that one failure lists them
 * together.
 */
using System.Numerics;
using Trickbox.Desktop.Input;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>The host's "?" at any window shape: big enough to hit, and never over a button of the game.</summary>
public class HelpButtonTests
{
    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 }, { 360, 640 }, { 1080, 1920 },   // the screen's own shape
        { 560, 960 }, { 540, 990 },                   // bars too thin for it
        { 1280, 1024 }, { 1920, 1080 }, { 540, 1400 }, // bars it moves into
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_help_button_is_clear_of_every_button_of_every_scene(int width, int height)
    {
        var box = new Letterbox(width, height);
        var (centre, radius) = HelpButton.Place(box);
        // The least width shrinks with the window: 540x960 has scale 0.5 and asks for 28 px,
        // 360x640 has scale 1/3 and asks for about 18.7.
        Assert.True(radius * 2 >= MathF.Min(28, 56 * box.Scale), $"the ? is only {radius * 2:F0} px across");
        Assert.True(HelpButton.Hit(box, centre));
        Assert.True(centre.X + radius <= width && centre.Y - radius >= 0, "the ? leaves the window");

        var content = new ContentLibrary(ContentLibrary.FindRoot());
        var under = new List<string>();
        foreach (var scene in content.SceneNames())
        {
            var engine = Trickbox.Game.GameSetup.CreateEngine(content, PrefStore.InMemory(), new GameLog(TextWriter.Null),
                new RecordingAppServices(), new Settings(), new FingerTracker());
            Assert.True(engine.Start(scene));
            foreach (var c in engine.World.AllComponents)
            {
                // A dialog's backdrop covers the whole screen on purpose.
                if (c is not Button b || b.Object.BlocksTouches) continue;
                // Reaches half a radius past the circle, so a hit area wider than the radius is
                // still tested.
                for (float y = centre.Y - radius * 1.5f; y <= centre.Y + radius * 1.5f; y += 1)
                    for (float x = centre.X - radius * 1.5f; x <= centre.X + radius * 1.5f; x += 1)
                    {
                        var w = new Vector2(x, y);
                        if (!HelpButton.Hit(box, w) || !box.Contains(w)) continue;
                        if (!b.Object.Covers(box.ToVirtual(w))) continue;
                        under.Add($"{scene}: {b.Object.Name}");
                        // One covered pixel is enough to report the button; the jump leaves both
                        // loops.
                        goto next;
                    }
                next:;
            }
        }
        Assert.True(under.Count == 0, $"at {width}x{height} the ? covers: {string.Join(", ", under.Distinct())}");
    }
}
