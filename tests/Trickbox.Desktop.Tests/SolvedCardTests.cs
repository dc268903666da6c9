using SkiaSharp;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// "Next Level" opens on the riddle just solved, as the built game draws it: the riddle's last
/// picture held full screen, then settled into the card at the top, with the riddle in it.
/// </summary>
public sealed class SolvedCardTests
{
    private static readonly RiddleCatalogue Riddles = new ContentLibrary(ContentLibrary.FindRoot()).Riddles;

    // The riddle's own solve script up to its arrival on "Next Level", then a wait there.
    private static SKBitmap Shot(int level, float wait, string folder)
    {
        var lines = File.ReadAllLines(Riddles.ByNumber(level)!.Script!);
        int end = Array.FindIndex(lines, l => l.TrimStart().StartsWith("expect scene Next Level", StringComparison.Ordinal));
        var script = Path.Combine(folder, $"solve-{level}-{wait}.play");
        File.WriteAllLines(script, lines[..(end + 1)].Append($"wait {wait.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
        var file = Path.Combine(folder, $"next-{level}-{wait}.png");
        using var game = new GameProcess(new[] { "--shot", $"Level {level}", file, "--after", script, "--size", "270x480" });
        Assert.True(game.WaitForExit(120) == 0, $"Level {level}: {game.Errors}");
        return SKBitmap.Decode(file);
    }

    // Of the pixels in a box, how many are the same in two pictures.
    private static double Same(SKBitmap a, SKBitmap b, int x0, int y0, int x1, int y1)
    {
        int same = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                all++;
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) < 24) same++;
            }
        return (double)same / all;
    }

    // A blank card is one or two colours; the riddle in small is many.
    private static int Colours(SKBitmap picture, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<uint>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                seen.Add((uint)picture.GetPixel(x, y) & 0xF0F0F0F0);
        return seen.Count;
    }

    private static SKBitmap Start(int level, string folder)
    {
        var file = Path.Combine(folder, $"start-{level}.png");
        using var game = new GameProcess(new[] { "--shot", $"Level {level}", file, "--seconds", "1", "--size", "270x480" });
        Assert.True(game.WaitForExit(120) == 0, $"Level {level}: {game.Errors}");
        return SKBitmap.Decode(file);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(18)]
    [InlineData(19)]
    public void Next_Level_holds_the_solved_riddle_and_settles_it_into_its_card(int level)
    {
        var folder = Directory.CreateTempSubdirectory("trickbox-card-").FullName;
        try
        {
            using var held = Shot(level, 0.3f, folder);
            using var settled = Shot(level, 2.5f, folder);
            using var start = Start(level, folder);
            // Held: the whole screen is still the riddle (as it began, but for what the player moved).
            double same = Same(held, start, 0, 0, 270, 480);
            Assert.True(same > 0.7, $"riddle {level}: the riddle is not held on screen ({same:P0} of it as it began)");
            // Settled: the card (about 87 by 144 pixels at this size, centred at 135, 120) shows the riddle.
            int colours = Colours(settled, 100, 60, 170, 180);
            Assert.True(colours > 30, $"riddle {level}: the card is blank ({colours} colours)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
