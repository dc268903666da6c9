using System.Numerics;
using SkiaSharp;
using static Trickbox.Desktop.Tests.WindowTests;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The window draws only the part of a frame that changed and keeps the rest from the frame
/// before. The same play in two windows, one drawing every frame whole (--full-redraw), must
/// look the same after every step, pixel for pixel: a thing that moves, one that comes and goes
/// (the pinned finger's mark), the help sheet over everything and gone again, another scene.
/// </summary>
public sealed class PartialRedrawTests
{
    // Every way of keeping the last frame: software GLX's back buffer, never swapped, with only
    // the parts drawn copied to the window; a back buffer that EGL keeps through the swap; and
    // under GLX swapping every frame, which does not say, a copy put back before each frame.
    [WindowFact]
    public void Each_step_of_play_looks_as_a_whole_redraw_draws_it_with_only_the_changed_parts_copied_to_the_window() =>
        Compare(null, "copying just that to the window");

    [WindowFact]
    public void Each_step_of_play_looks_as_a_whole_redraw_draws_it_with_a_kept_back_buffer() => Compare("egl", "since the frame the back buffer holds");

    [WindowFact]
    public void Each_step_of_play_looks_as_a_whole_redraw_draws_it_over_a_copy_of_the_last_frame() => Compare("glx-swap", "over a copy of the last frame");

    private static void Compare(string? gl, string how)
    {
        using var display = VirtualDisplay.Start();
        var whole = Play(display, gl, fullRedraw: true, out _);
        var partial = Play(display, gl, fullRedraw: false, out var log);
        Assert.Contains(log, l => l.Contains(how, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("first frame drawn in part", StringComparison.Ordinal));
        Assert.Equal(whole.Count, partial.Count);
        for (int i = 0; i < whole.Count; i++)
        {
            if (whole[i].Pixels.SequenceEqual(partial[i].Pixels)) continue;
            var kept = Path.Combine(Path.GetTempPath(), $"trickbox-partial-{Guid.NewGuid():N}");
            Directory.CreateDirectory(kept);
            File.WriteAllBytes(Path.Combine(kept, "whole.png"), whole[i].Png);
            File.WriteAllBytes(Path.Combine(kept, "partial.png"), partial[i].Png);
            Assert.Fail($"after step {i} ({Steps[i]}) the window differs from a whole redraw (both pictures in {kept})");
        }
        // The steps changed the screen, or the comparison proves nothing.
        for (int i = 1; i < whole.Count; i++)
            Assert.False(whole[i].Pixels.SequenceEqual(whole[i - 1].Pixels), $"step {i} ({Steps[i]}) changed nothing on screen");
    }

    private static readonly string[] Steps =
    {
        "at rest", "the staple held over the paper", "the staple let go", "a finger pinned", "the pin lifted", "the help shown", "the help hidden", "another scene",
    };

    /// <summary>Plays the steps on "Level 1" and returns the window's pixels after each.</summary>
    private sealed record Picture(byte[] Pixels, byte[] Png);

    private static List<Picture> Play(VirtualDisplay display, string? gl, bool fullRedraw, out IReadOnlyList<string> log)
    {
        var data = Directory.CreateTempSubdirectory("trickbox-partial-").FullName;
        var pictures = new List<Picture>();
        try
        {
            var args = new List<string> { "--data-dir", data, "--window", "540x960", "--scene", "Level 1", "--trace", "--log", "debug" };
            if (fullRedraw) args.Add("--full-redraw");
            using var game = new GameProcess(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null", ["TRICKBOX_GL"] = gl });
            game.WaitFor("drawn Level 1");
            var window = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Trickbox").Split('\n')[0].Trim();
            var (origin, box) = Geometry(display, window);
            Vector2 Screen(Vector2 v) => origin + box.ToWindow(v);
            void Capture()
            {
                // Long enough for the frame to reach the window and the game to come to rest.
                Thread.Sleep(700);
                var file = Path.Combine(data, $"step{pictures.Count}.png");
                display.Run("import", "-window", window, file);
                using var bitmap = SKBitmap.Decode(file);
                pictures.Add(new Picture(bitmap.Bytes, File.ReadAllBytes(file)));
            }
            void Key(string key) => display.Run("xdotool", "key", key);

            Capture();
            var staple = Screen(Where("Level 1", "staple"));
            var paper = Screen(Where("Level 1", "paper"));
            display.Run("xdotool", "mousemove", N(staple.X), N(staple.Y));
            Thread.Sleep(50);
            display.Run("xdotool", "mousedown", "1");
            for (int i = 1; i <= 8; i++)
            {
                var at = Vector2.Lerp(staple, paper, i / 10f);
                display.Run("xdotool", "mousemove", N(at.X), N(at.Y));
                Thread.Sleep(30);
            }
            Capture();
            display.Run("xdotool", "mouseup", "1");
            Capture();
            var corner = Screen(new Vector2(200, 1200));
            display.Run("xdotool", "mousemove", N(corner.X), N(corner.Y));
            Thread.Sleep(50);
            display.Run("xdotool", "click", "3");
            Capture();
            display.Run("xdotool", "click", "3");
            Capture();
            Key("F1");
            Capture();
            Key("F1");
            Capture();
            Click(display, Screen(Where("Level 1", "levelsButton")));
            game.WaitFor("drawn Levels");
            Capture();
            log = game.Output.Concat(game.Errors.Split('\n')).ToList();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return pictures;
    }
}
