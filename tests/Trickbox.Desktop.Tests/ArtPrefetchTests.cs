using Trickbox.Desktop.Rendering;
using Trickbox.Game;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// Which scenes' pictures the art thread makes ahead, in which order: only the first few fit in
/// what waits in memory, so those a player meets next must come first.
/// </summary>
public sealed class ArtPrefetchTests
{
    private static readonly ContentLibrary Content = new(Path.Combine(Path.GetDirectoryName(GameProcess.GamePath)!, "content"));

    [Theory]
    [InlineData("Level 1", "Next Level", "Level 2")]
    [InlineData("Level 14", "Next Level", "Level 15")]
    public void ALevelLeadsFirstToItsSolvedScreenThenTheNextLevel(string level, string first, string second)
    {
        var reachable = ArtPrefetch.Reachable(Content, Content.LoadScene(level, GameSetup.Registry()));
        Assert.Equal(new[] { first, second }, reachable.Take(2));
        Assert.Contains("Shop", reachable);
        Assert.DoesNotContain(level, reachable);
    }

    [Fact]
    public void TheLastLevelLeadsToNoLevelBeyondTheBox()
    {
        string last = $"Level {Content.Riddles.Count}";
        var reachable = ArtPrefetch.Reachable(Content, Content.LoadScene(last, GameSetup.Registry()));
        Assert.Equal("Next Level", reachable[0]);
        Assert.DoesNotContain($"Level {Content.Riddles.Count + 1}", reachable);
    }
}
