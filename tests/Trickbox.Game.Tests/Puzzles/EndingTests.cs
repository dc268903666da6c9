using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The bottom of the box completes nothing, but its loose plank gives way to the third knock.</summary>
public class EndingTests
{
    [Fact]
    public void Each_knock_answers_and_the_third_lifts_the_plank_off_the_secret_storing_nothing()
    {
        var play = new Play(null, "Level 30").Frames();
        int writes = play.Store.Writes;
        var said = new List<string>();
        for (int knock = 1; knock <= 3; knock++)
        {
            play.Tap("floorBoard");
            said.Add(play.Obj("knockText").Get<TextLabel>()!.Text);
            Assert.Equal(knock < 3, play.Obj("floorBoard").Get<shrug>()!.Wobbling);
            Assert.False(play.Obj("secretNote").ActiveSelf);
            play.Seconds(shrug.Seconds);
        }
        Assert.Equal(3, said.Distinct().Count());
        play.Seconds(1);
        Assert.True(play.Obj("secretNote").ActiveSelf);
        Assert.NotEqual(930, play.Obj("floorBoard").Position.Y);
        // A fourth knock changes nothing more, and the way home is still there.
        play.Tap("floorBoard");
        Assert.Equal(said[^1], play.Obj("knockText").Get<TextLabel>()!.Text);
        Assert.Equal(writes, play.Store.Writes);
        Assert.Equal("Menu", play.Tap("menuButton").Scene);
    }
}
