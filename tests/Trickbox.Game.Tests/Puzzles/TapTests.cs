using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>The tap riddles on their real scene files: one right picture, the others only shrug.</summary>
public class TapTests
{
    private static Play Open(string scene) => new Play(null, scene).Frames();

    private static HashSet<string> Shown(Play play)
    {
        var shown = new HashSet<string>();
        foreach (var o in play.Engine.World.DrawList())
            if (o.Active) shown.Add(o.Name);
        return shown;
    }

    [Theory]
    [InlineData("Level 18", "oddSock", 18)]
    [InlineData("Level 25", "cake", 25)]
    public void The_answer_completes_the_level_in_the_frame_of_the_press(string scene, string answer, int level)
    {
        var play = Open(scene).Tap(answer);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(level, play.Store.GetInt(Keys.LastLevel));
    }

    [Theory]
    [InlineData("Level 16", "sun", 16, "tick")]
    [InlineData("Level 20", "lionDoor", 20, "arrow")]
    [InlineData("Level 20", "lionSign", 20, "arrow")]
    [InlineData("Level 27", "clock", 27, null)]
    public void The_answer_holds_the_level_one_second_showing_only_its_confirmation(string scene, string answer, int level, string? confirmation)
    {
        var play = Open(scene);
        var before = Shown(play);
        if (confirmation != null) Assert.DoesNotContain(confirmation, before);

        play.Tap(answer);
        var during = Shown(play);
        if (confirmation != null)
        {
            Assert.Contains(confirmation, during);
            during.ExceptWith(play.Obj(confirmation).Children.Select(c => c.Name));
            during.Remove(confirmation);
        }
        Assert.Equal(before, during);

        play.Seconds(0.95f);
        Assert.Equal(scene, play.Scene);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
        play.Seconds(0.1f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(level, play.Store.GetInt(Keys.LastLevel));
    }

    [Fact]
    public void Two_presses_half_a_second_apart_complete_level_16_once_a_second_after_the_first()
    {
        var play = Open("Level 16").Tap("sun").Seconds(0.5f).Tap("sun");
        play.Seconds(0.45f);
        Assert.Equal("Level 16", play.Scene);
        play.Seconds(0.1f).Seconds(1);
        Assert.Equal(1, play.Scenes.Count(s => s == "Next Level"));
        Assert.Equal(16, play.Store.GetInt(Keys.LastLevel));
    }

    [Theory]
    [InlineData("Level 16", "ball")]
    [InlineData("Level 16", "house")]
    [InlineData("Level 18", "sock1")]
    [InlineData("Level 18", "sock6")]
    [InlineData("Level 20", "fireDoor")]
    [InlineData("Level 20", "dragonDoor")]
    [InlineData("Level 25", "kite")]
    [InlineData("Level 25", "ball")]
    [InlineData("Level 27", "robot")]
    [InlineData("Level 27", "ball")]
    [InlineData("Level 6", "setSquare")]
    [InlineData("Level 23", "road")]
    public void A_wrong_picture_shrugs_and_comes_to_rest_as_it_was(string scene, string decoy)
    {
        var play = Open(scene);
        var o = play.Obj(decoy);
        var rest = o.LocalScale;
        var shown = Shown(play);

        play.Tap(decoy).Frames(3);
        Assert.NotEqual(rest, o.LocalScale);
        play.Tap(decoy).Seconds(1);

        Assert.Equal(rest, o.LocalScale);
        Assert.Equal(shown, Shown(play));
        Assert.Equal(scene, play.Scene);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
    }
}
