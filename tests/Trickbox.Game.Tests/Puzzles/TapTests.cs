using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>
/// The tap riddles on their real scene files: one right picture; the wrong ones shrug, and the
/// ones a player tries first say why in a note that goes away again.
/// </summary>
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

    // Where a finger presses a picture: the middle of its box, which need not be its centre
    // (the sun of level 16 is the top of a picture that holds its string as well).
    private static Vector2 Spot(Play play, string name)
    {
        var o = play.Obj(name);
        if (o.Get<BoxArea>() is { } box) return new Vector2(box.Bounds.Center.X, box.Bounds.Center.Y);
        return play.At(name);
    }

    private static Play Press(Play play, string name)
    {
        var p = Spot(play, name);
        return play.Down(9, p).Up(9, p);
    }

    [Theory]
    [InlineData("Level 18", "one", "oneIsOdd", 18)]
    [InlineData("Level 25", "stuckBall", "stuckCard", 25)]
    public void The_answer_shows_what_it_is_while_pressed_and_completes_the_level_as_it_is_let_go(string scene, string answer, string reveal, int level)
    {
        var play = Open(scene);
        Assert.False(play.Obj(reveal).Active);

        play.Down(9, Spot(play, answer)).Frames(2);
        Assert.True(play.Obj(reveal).Active);
        Assert.Equal(scene, play.Scene);

        play.Up(9, Spot(play, answer));
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(level, play.Store.GetInt(Keys.LastLevel));
    }

    [Theory]
    [InlineData("Level 18", "one", "oneIsOdd")]
    [InlineData("Level 25", "stuckBall", "stuckCard")]
    [InlineData("Level 27", "robot", "robotAnswer")]
    public void A_press_that_slides_off_the_answer_puts_it_back_as_it_was(string scene, string answer, string reveal)
    {
        var play = Open(scene);
        var o = play.Obj(answer);
        var rest = o.LocalScale;

        play.Down(9, Spot(play, answer)).Move(9, new Vector2(540, 1700)).Up(9, new Vector2(540, 1700)).Frames(2);

        Assert.False(play.Obj(reveal).Active);
        Assert.Equal(rest, o.LocalScale);
        Assert.Equal(scene, play.Scene);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
    }

    [Theory]
    [InlineData("Level 16", "star", 16, "tick", null)]
    [InlineData("Level 20", "trapdoor", 20, "arrow", null)]
    // The robot caught trying to clap comes with the finger on it, in place of its plain look,
    // before the press lands (see below).
    [InlineData("Level 27", "robot", 27, "robotAnswer", "robotRest")]
    public void The_answer_holds_the_level_one_second_showing_only_its_confirmation(string scene, string answer, int level, string? confirmation, string? replaced)
    {
        var play = Open(scene);
        var before = Shown(play);
        if (confirmation != null) Assert.DoesNotContain(confirmation, before);
        if (replaced != null)
        {
            Assert.Contains(replaced, before);
            before.Remove(replaced);
        }

        Press(play, answer);
        var during = Shown(play);
        if (confirmation != null)
        {
            Assert.Contains(confirmation, during);
            foreach (var o in play.Engine.World.DrawList())
                for (var p = o.Parent; p != null; p = p.Parent)
                    if (p.Name == confirmation) during.Remove(o.Name);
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
    public void Level_27s_robot_says_why_while_the_finger_is_on_it_and_its_second_shows_nothing_more()
    {
        var play = Open("Level 27");
        var at = Spot(play, "robot");
        play.Down(9, at).Frames(2);
        Assert.True(play.Obj("robotNote").Active);
        Assert.True(play.Obj("robotStar").Active);
        Assert.False(play.Obj("robotRest").Active);
        var held = Shown(play);
        play.Up(9, at).Seconds(0.9f);
        Assert.Equal("Level 27", play.Scene);
        Assert.Equal(held, Shown(play));
    }

    [Fact]
    public void Level_27s_robot_stays_pressed_down_through_its_second()
    {
        var play = Open("Level 27");
        var robot = play.Obj("robot");
        var rest = robot.LocalScale;

        Press(play, "robot").Seconds(0.9f);

        Assert.Equal("Level 27", play.Scene);
        Assert.True(robot.LocalScale.X < rest.X && robot.LocalScale.Y < rest.Y);
    }

    [Fact]
    public void Two_presses_half_a_second_apart_complete_level_16_once_a_second_after_the_first()
    {
        var play = Press(Open("Level 16"), "star").Seconds(0.5f);
        Press(play, "star");
        play.Seconds(0.45f);
        Assert.Equal("Level 16", play.Scene);
        play.Seconds(0.1f).Seconds(1);
        Assert.Equal(1, play.Scenes.Count(s => s == "Next Level"));
        Assert.Equal(16, play.Store.GetInt(Keys.LastLevel));
    }

    // The star's second proves it: found out, the speck swells into a giant far wider than the
    // setting sun, in the first third of the second, and is still that size in the picture the
    // level ends on. A second press completes as any press does but does not shrink it again.
    [Fact]
    public void Level_16s_star_swells_into_a_giant_bigger_than_the_sun_and_stays_so()
    {
        var play = Open("Level 16");
        var giant = play.Obj("giant");
        var rest = giant.LocalScale;
        float Wide(SceneObject o) => o.Size.X * Math.Abs(o.WorldScale.X);
        Vector2? atEnd = null;
        play.Engine.SceneEnding += _ => atEnd = giant.LocalScale;

        Press(play, "star").Frames(1);
        Assert.True(giant.LocalScale.X < rest.X * 0.3f, "it starts as a speck");
        play.Seconds(0.4f);
        Assert.Equal(rest, giant.LocalScale);
        Assert.True(Wide(giant) > 1.5f * Wide(play.Obj("realSun")), "wider than the sun, glow and all");
        Press(play, "star").Frames(1);
        Assert.Equal(rest, giant.LocalScale);
        play.Seconds(0.8f);
        Assert.Equal("Next Level", play.Scene);
        Assert.Equal(rest, atEnd);
    }

    // A decoy a player tries to pick up and carry answers as the finger lands, not only to a tap
    // let go on it, and the drag carries it nowhere.
    [Theory]
    [InlineData("Level 1", "stapler", "staplerNote")]
    [InlineData("Level 14", "hammer", "hammerNote")]
    [InlineData("Level 23", "car", "carNote")]
    public void A_drag_that_starts_on_a_decoy_is_answered_as_the_finger_lands(string scene, string decoy, string note)
    {
        var play = Open(scene);
        var at = Spot(play, decoy);
        var rest = play.At(decoy);
        play.Down(0, at);
        Assert.True(play.Obj(note).Active, $"{note} should show at once");
        Assert.True(play.Obj(decoy).Get<shrug>()!.Wobbling);
        play.Move(0, at + new Vector2(0, -300)).Frames(3);
        Assert.True(play.Obj(note).Active);
        play.Up(0, at + new Vector2(0, -300)).Seconds(1);
        Assert.Equal(rest, play.At(decoy));
        Assert.Equal(scene, play.Scene);
    }

    [Theory]
    [InlineData("Level 16", "sunKite", "kiteNote")]
    [InlineData("Level 16", "ball", "ballNote")]
    [InlineData("Level 16", "house", "houseNote")]
    [InlineData("Level 16", "mountain", "mountainNote")]
    [InlineData("Level 16", "kid", "kidNote")]
    [InlineData("Level 16", "realSun", "sunNote")]
    [InlineData("Level 18", "goalieShirt", "goalieNote")]
    [InlineData("Level 18", "shirt2", null)]
    [InlineData("Level 18", "questionEnd", null)]
    [InlineData("Level 20", "lionDoor", "lionNote")]
    [InlineData("Level 20", "lionSign", "lionNote")]
    [InlineData("Level 20", "fireDoor", "fireNote")]
    [InlineData("Level 20", "dragonSign", "dragonNote")]
    [InlineData("Level 25", "cake", "cakeNote")]
    [InlineData("Level 25", "balloon", "balloonNote")]
    [InlineData("Level 25", "ball", "ballNote")]
    [InlineData("Level 25", "kid", "kidNote")]
    [InlineData("Level 25", "tree", "treeNote")]
    [InlineData("Level 25", "apple2", "appleNote")]
    [InlineData("Level 27", "clock", "clockClap")]
    [InlineData("Level 27", "teddy", "teddyNote")]
    [InlineData("Level 6", "setSquare", null)]
    [InlineData("Level 23", "hill", "hillNote")]
    public void A_wrong_picture_shrugs_says_why_and_comes_to_rest_as_it_was(string scene, string decoy, string? note)
    {
        var play = Open(scene);
        // A sign shrugs with its door.
        var o = play.Obj(decoy);
        var moving = o.Get<shrug>() != null ? o : o.Parent!;
        var rest = moving.LocalScale;
        var shown = Shown(play);

        Press(play, decoy).Frames(3);
        Assert.NotEqual(rest, moving.LocalScale);
        if (note != null) Assert.True(play.Obj(note).Active, $"{note} should show");

        // A second tap while the note is up keeps it up for the whole time again.
        play.Seconds(1);
        Press(play, decoy).Seconds(1);
        if (note != null) Assert.True(play.Obj(note).Active, $"{note} should still show");
        // A long clue stays up longer.
        float up = o.Get<shrugNote>() is { seconds: > 0 } n ? n.seconds : shrugNote.Seconds;
        play.Seconds(MathF.Max(1, up - 1 + 0.1f));

        Assert.Equal(rest, moving.LocalScale);
        Assert.Equal(shown, Shown(play));
        Assert.Equal(scene, play.Scene);
        Assert.Equal(0, play.Store.GetInt(Keys.LastLevel));
    }
}
