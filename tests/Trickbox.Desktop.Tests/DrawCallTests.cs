namespace Trickbox.Desktop.Tests;

/// <summary>
/// How many draw calls each scene's picture takes (MonoGame's own count, from --shot), pinned
/// so that batching lost by a change in the drawing shows here instead of as a slower frame.
/// Lower is fine: lower the number in the table with it.
/// </summary>
public sealed class DrawCallTests
{
    private static readonly Dictionary<string, int> Pinned = new()
    {
        ["Level 1"] = 16,
        ["Level 2"] = 17,
        ["Level 3"] = 15,
        ["Level 4"] = 13,
        ["Level 5"] = 21,
        ["Level 6"] = 72,
        ["Level 7"] = 13,
        ["Level 8"] = 11,
        ["Level 9"] = 22,
        ["Level 10"] = 12,
        ["Level 11"] = 14,
        ["Level 12"] = 27,
        ["Level 13"] = 13,
        ["Level 14"] = 12,
        ["Level 15"] = 15,
        ["Level 16"] = 15,  // the setting sun drawn between the sky and the grass
        ["Level 17"] = 11,
        ["Level 18"] = 16,
        ["Level 19"] = 11,
        ["Level 20"] = 17,
        ["Level 21"] = 11,
        ["Level 22"] = 19,
        ["Level 23"] = 75,
        ["Level 24"] = 21,
        ["Level 25"] = 16,
        ["Level 26"] = 12,
        ["Level 27"] = 12,
        ["Level 28"] = 13,
        ["Level 29"] = 18,
        ["Level 30"] = 16,
        ["Levels"] = 67,
        ["Menu"] = 18,
        ["Next Level"] = 16,
        ["Settings"] = 31,
        ["Shop"] = 20,
    };

    [Fact]
    public void EverySceneDrawsInNoMoreCallsThanPinned()
    {
        var scenes = new Trickbox.Platform.Content.ContentLibrary(Path.Combine(Path.GetDirectoryName(GameProcess.GamePath)!, "content"))
            .SceneNames().ToList();
        Assert.Equal(Pinned.Keys.Order(), scenes.Order());
        var found = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        Parallel.ForEach(scenes, new ParallelOptions { MaxDegreeOfParallelism = 6 }, scene =>
        {
            var file = Path.Combine(Path.GetTempPath(), $"trickbox-calls-{Guid.NewGuid():N}.png");
            try
            {
                using var game = new GameProcess(new[] { "--shot", scene!, file, "--size", "608x1080", "--seconds", "1", "--log", "debug" },
                    new Dictionary<string, string?> { ["DISPLAY"] = null, ["ALSOFT_DRIVERS"] = "null" });
                Assert.Equal(0, game.WaitForExit());
                var line = game.Errors.Split('\n').Single(l => l.Contains(" draw calls,"));
                found[scene!] = int.Parse(line[(line.IndexOf("drawing: ", StringComparison.Ordinal) + 9)..].Split(' ')[0]);
            }
            finally { File.Delete(file); }
        });
        var over = Pinned.Where(p => found[p.Key] > p.Value).Select(p => $"{p.Key}: {found[p.Key]} draw calls, pinned at {p.Value}").ToList();
        Assert.True(over.Count == 0, string.Join("\n", over));
    }
}
