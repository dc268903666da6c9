using System.Text;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The solve scripts the game ships, strung together into one road: each level's script is played
/// from the scene the road is in, not from a scene of its own, and the road goes on through
/// "Next Level" to the next riddle as a player would.
/// </summary>
internal static class SolveScripts
{
    private static readonly RiddleCatalogue Riddles = new ContentLibrary(ContentLibrary.FindRoot()).Riddles;

    /// <summary>The shipped solve script of a level, from its riddle's folder.</summary>
    public static string PathOf(int level) => Riddles.ByNumber(level)?.Script
        ?? throw new ArgumentException($"riddle {level} ships no solve script", nameof(level));

    public static string[] Lines(int level) => File.ReadAllLines(PathOf(level));

    /// <summary>
    /// Level n solved from where the road stands (its `start` becomes a check that the road is
    /// there), then on through "Next Level" into level n + 1.
    /// </summary>
    public static string Leg(int level)
    {
        var text = new StringBuilder();
        bool continued = false;
        var down = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var line in Lines(level))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0 && words[0] is "down" or "up" or "cancel")
            {
                var finger = words.Length > 1 && words[1].Length == 2 && words[1][0] == 'f' ? words[1] : "f0";
                if (words[0] == "down") down.Add(finger);
                else down.Remove(finger);
            }
            if (line.StartsWith("start ", StringComparison.Ordinal))
            {
                text.AppendLine("expect scene " + line["start ".Length..].Trim());
                continue;
            }
            continued |= line.StartsWith("tap continueButton", StringComparison.Ordinal);
            text.AppendLine(line);
        }
        // A script may end with fingers still on the glass; a player lifts them before going on.
        foreach (var finger in down) text.AppendLine("up " + finger);
        if (!continued) text.AppendLine("expect scene Next Level").AppendLine("tap continueButton");
        text.AppendLine($"expect scene Level {level + 1}");
        return text.ToString();
    }

    /// <summary>From the main menu as it opens: wait for its buttons, press play, land on the level.</summary>
    public static string PlayFromMenu(int expectedLevel) =>
        $"expect scene Menu\nwait 2\ntap playButton\nexpect scene Level {expectedLevel}\n";
}
