using System.Collections.Concurrent;
using SkiaSharp;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// Every scene drawn off-screen by the built game, as the contact sheet draws it: each one opens,
/// draws without a warning (a missing or broken picture is drawn as a placeholder and warned
/// about, so no warning means no placeholder on the screen) and shows a real picture.
/// </summary>
public sealed class EveryScreenTests
{
    [Fact]
    public void Every_scene_draws_with_all_its_art()
    {
        var scenes = new ContentLibrary(ContentLibrary.FindRoot()).SceneNames();
        Assert.Equal(35, scenes.Count);
        var folder = Directory.CreateTempSubdirectory("trickbox-screens-").FullName;
        var problems = new ConcurrentBag<string>();
        try
        {
            Parallel.ForEach(scenes, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 6) }, scene =>
            {
                var file = Path.Combine(folder, scene.Replace(' ', '-') + ".png");
                using var game = new GameProcess(new[] { "--shot", scene, file, "--seconds", "1.5", "--size", "270x480" });
                int code = game.WaitForExit(120);
                var warnings = game.Errors.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
                if (code != 0) problems.Add($"{scene}: exit {code}\n{game.Errors}");
                else if (warnings.Count > 0) problems.Add($"{scene}: {string.Join("; ", warnings)}");
                else
                {
                    using var picture = SKBitmap.Decode(file);
                    if (picture == null || picture.Width != 270 || picture.Height != 480) problems.Add($"{scene}: no 270x480 picture was written");
                    else if (Colours(picture) < 40) problems.Add($"{scene}: the picture is nearly blank ({Colours(picture)} colours)");
                }
            });
            Assert.True(problems.IsEmpty, string.Join('\n', problems.OrderBy(p => p, StringComparer.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Colours(SKBitmap picture)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
                seen.Add((uint)picture.GetPixel(x, y));
        return seen.Count;
    }
}
