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

    // What the art made ahead reads: where each scene leads, from its buttons and components.
    [Theory]
    [InlineData("Levels", "Menu", "Level 1", "Level 30")]
    [InlineData("Level 5", "Menu", "Levels", "Shop", "Next Level")]
    [InlineData("Level 30", "Menu", "Levels", "Shop", "Next Level")]
    [InlineData("Menu", "Levels")]
    public void A_scene_says_where_its_buttons_lead(string scene, params string[] some)
    {
        var content = new ContentLibrary(Play.ContentRoot);
        var leads = content.LoadScene(scene, GameSetup.Registry()).LeadsTo;
        foreach (var s in some) Assert.Contains(s, leads);
        Assert.DoesNotContain(scene == "Levels" ? "Level 31" : "Level 0", leads);
    }

    [Fact]
    public void Every_scene_a_scene_leads_to_is_there()
    {
        var content = new ContentLibrary(Play.ContentRoot);
        var names = content.SceneNames();
        var missing = new List<string>();
        foreach (var scene in names)
            foreach (var to in content.LoadScene(scene, GameSetup.Registry()).LeadsTo)
                if (!names.Contains(to)) missing.Add($"{scene} -> {to}");
        Assert.Empty(missing);
    }
}
