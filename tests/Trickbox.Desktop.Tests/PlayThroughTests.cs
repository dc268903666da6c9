using System.Text;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The whole game from a fresh save: the built game, headless, plays every riddle with its
/// shipped solve script in order, from the menu's play button to the last level's way home. On
/// the way it is killed (on the between-levels screen, in the middle of a riddle, in the shop)
/// and started again on the same save folder, and each time play opens the level after the last
/// one completed.
/// </summary>
public sealed class PlayThroughTests
{
    [Fact]
    public void Thirty_riddles_from_a_fresh_save_with_three_kills_on_the_way()
    {
        var data = Directory.CreateTempSubdirectory("trickbox-road-").FullName;
        try
        {
            // Levels 1 to 5; killed on "Next Level" right after the fifth was stored.
            var road = new StringBuilder(SolveScripts.PlayFromMenu(1));
            for (int n = 1; n <= 4; n++) road.Append(SolveScripts.Leg(n));
            foreach (var line in SolveScripts.Lines(5))
                if (!line.StartsWith("start ", StringComparison.Ordinal)) road.AppendLine(line);
            road.AppendLine("expect scene Next Level");
            KilledAt(data, road, "store lastLevel = 5", "scene Next Level");
            Assert.Equal(5, LastLevel(data));

            // Levels 6 to 11; killed in "Level 12" with two goals scored and a finger down.
            road = new StringBuilder(SolveScripts.PlayFromMenu(6));
            for (int n = 6; n <= 11; n++) road.Append(SolveScripts.Leg(n));
            road.AppendLine("tap blueButton\ntap redButton\ndown 300 900\nexpect text textBlue 1");
            KilledAt(data, road, "store lastLevel = 11", "scene Level 12");
            Assert.Equal(11, LastLevel(data));

            // Levels 12 to 19; killed in the shop, opened from "Level 20".
            road = new StringBuilder(SolveScripts.PlayFromMenu(12));
            for (int n = 12; n <= 19; n++) road.Append(SolveScripts.Leg(n));
            road.AppendLine("tap shopButton\nexpect scene Shop");
            KilledAt(data, road, "store lastLevel = 19", "scene Level 20", "scene Shop");
            Assert.Equal(19, LastLevel(data));

            // Levels 20 to 29, then the last level's button goes home; this time the game ends by itself.
            road = new StringBuilder(SolveScripts.PlayFromMenu(20));
            for (int n = 20; n <= 29; n++) road.Append(SolveScripts.Leg(n));
            road.AppendLine("tap menuButton\nexpect scene Menu\nexpect store lastLevel 29");
            PlayedToTheEnd(data, road);

            // Level 30 stores nothing: play opens it again.
            PlayedToTheEnd(data, new StringBuilder(SolveScripts.PlayFromMenu(30)));
            var store = PrefStore.Open(data, new GameLog(TextWriter.Null));
            Assert.Equal(29, store.GetInt("lastLevel"));
            Assert.Equal(29, store.GetInt("high"));
            // Nothing was ever put aside as damaged.
            Assert.Empty(Directory.GetFiles(data, "progress.broken*"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Save(string data, StringBuilder road)
    {
        var file = Path.Combine(data, $"road-{Guid.NewGuid():N}.play");
        File.WriteAllText(file, road.ToString());
        return file;
    }

    /// <summary>
    /// Plays the road and kills the game once these lines have come, while it still waits where
    /// the road left it (a long wait: the game is alive, a player looking at the screen).
    /// </summary>
    private static void KilledAt(string data, StringBuilder road, params string[] lines)
    {
        road.AppendLine("wait 3000");
        using var game = new GameProcess(new[] { "--data-dir", data, "--play", Save(data, road) });
        game.WaitForInOrder(120, lines);
        Thread.Sleep(30);
        Assert.True(game.Kill(), "the game had ended before it could be killed:\n" + string.Join('\n', game.Output) + game.Errors);
    }

    private static void PlayedToTheEnd(string data, StringBuilder road)
    {
        using var game = new GameProcess(new[] { "--data-dir", data, "--play", Save(data, road) });
        int code = game.WaitForExit(120);
        Assert.True(code == 0, string.Join('\n', game.Output) + "\n" + game.Errors);
    }

    private static int LastLevel(string data) => PrefStore.Open(data, new GameLog(TextWriter.Null)).GetInt("lastLevel");
}
