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
        ["Level 1"] = 2,
        ["Level 2"] = 6,
        ["Level 3"] = 4,
        ["Level 4"] = 4,
        ["Level 5"] = 2,
        ["Level 6"] = 8,
        ["Level 7"] = 4,
        ["Level 8"] = 2,
        ["Level 9"] = 6,
        ["Level 10"] = 2,
        ["Level 11"] = 4,
        ["Level 12"] = 6,
        ["Level 13"] = 4,
        ["Level 14"] = 2,
        ["Level 15"] = 4,
        ["Level 16"] = 7,  // the evening sky in bands, the star and the setting sun between the sky and the grass
        ["Level 17"] = 2,
        ["Level 18"] = 6,
        ["Level 19"] = 2,
        ["Level 20"] = 2,
        ["Level 21"] = 2,
        ["Level 22"] = 2,
        ["Level 23"] = 9,
        ["Level 24"] = 4,
        ["Level 25"] = 7,
        ["Level 26"] = 4,
        ["Level 27"] = 2,
        ["Level 28"] = 4,
        ["Level 29"] = 4,
        ["Level 30"] = 5,
        ["Levels"] = 2,
        ["Menu"] = 9,
        ["Next Level"] = 9,
        ["Settings"] = 14,
        ["Shop"] = 11,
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
