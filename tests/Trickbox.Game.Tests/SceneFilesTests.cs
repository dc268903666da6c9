using Trickbox.Platform.Content;

namespace Trickbox.Game.Tests;

public class SceneFilesTests
{
    [Fact]
    public void The_scene_catalogue_is_exactly_the_four_screens_and_thirty_levels()
    {
        var expected = new List<string> { "Menu", "Levels", "Next Level", "Shop" };
        for (int n = 1; n <= 30; n++) expected.Add(Progress.levelSceneName(n));
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, new ContentLibrary(Play.ContentRoot).SceneNames());
    }

    [Fact]
    public void Every_shipped_scene_loads_and_checks()
    {
        var content = new ContentLibrary(Play.ContentRoot);
        var errors = content.CheckAll(GameSetup.Registry());
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
