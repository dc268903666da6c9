using System.Numerics;

namespace Trickbox.Game.Tests;

/// <summary>
/// What a first play in the window turned up: a success must be seen, not hidden by the item
/// that brought it.
/// </summary>
public class PlayThroughTests
{
    [Fact]
    public void Level_21_the_kid_takes_the_candy_so_the_smile_shows()
    {
        var play = new Play(null, "Level 21").Frames();
        play.Fingers.Down(0, play.At("kid"));
        play.Fingers.Down(1, play.At("candy"));
        play.Frames();
        var face = play.At("kid") + new Vector2(40, -110);
        for (int i = 1; i <= 10; i++) play.Move(1, Vector2.Lerp(new Vector2(800, 680), face, i / 10f));

        play.Seconds(0.4f);
        Assert.True(play.Obj("objectGame").Active);
        Assert.True(play.Obj("candy").LocalScale.X < 0.05f, $"the candy still covers the smile at scale {play.Obj("candy").LocalScale}");
        Assert.Equal("Level 21", play.Scene);

        play.Seconds(0.7f);
        Assert.Equal("Next Level", play.Scene);
    }
}
