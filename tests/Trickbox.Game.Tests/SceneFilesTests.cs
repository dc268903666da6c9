using Trickbox.Platform.Content;

namespace Trickbox.Game.Tests;

public class SceneFilesTests
{
    [Fact]
    public void Every_shipped_scene_loads_and_checks()
    {
        var content = new ContentLibrary(Play.ContentRoot);
        var errors = content.CheckAll(GameSetup.Registry());
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
