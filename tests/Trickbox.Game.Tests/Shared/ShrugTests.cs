using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game.Tests;

/// <summary>A wrong answer is seen with the sound off: what shakes swings well aside, and ends where it was.</summary>
public class ShrugTests
{
    // A wrong answer in each riddle that is answered by a dial or a typed word, and the object
    // that answers it.
    [Theory]
    [InlineData("Level 6", "xyz", "submitButton")]
    [InlineData("Level 23", "xyz", "submit23Button")]
    [InlineData("Level 22", null, "submitButton")]
    [InlineData("Level 24", null, "submitButton")]
    public void A_wrong_answer_shakes_for_half_a_second_and_ends_as_it_was(string scene, string? typed, string button)
    {
        var play = new Play(null, scene).Frames(2);
        foreach (var c in typed ?? "") play.Fingers.Type(c);
        play.Frames();
        var shakers = new List<SceneObject>();
        foreach (var o in play.Engine.World.DrawList())
            if (o.Get<shrug>() != null) shakers.Add(o);
        var rest = shakers.ConvertAll(o => (o.Position, o.LocalScale));

        play.Tap(button);
        var moving = shakers.FindAll(o => o.Get<shrug>()!.Wobbling);
        Assert.NotEmpty(moving);
        float Aside(SceneObject o) => MathF.Abs(o.Position.X - rest[shakers.IndexOf(o)].Position.X);
        play.Seconds(0.15f - 2 * Play.Dt);
        Assert.All(moving, o => Assert.True(Aside(o) >= 15, $"{o.Name} is {Aside(o)} px aside at 0.15 s"));
        play.Seconds(0.2f);
        Assert.All(moving, o => Assert.True(Aside(o) >= 4, $"{o.Name} is {Aside(o)} px aside at 0.35 s"));
        play.Seconds(0.65f);
        Assert.Equal(scene, play.Scene);
        for (int i = 0; i < shakers.Count; i++)
            Assert.Equal(rest[i], (shakers[i].Position, shakers[i].LocalScale));
    }
}

/// <summary>Wrong pictures tapped one after another say one thing at a time.</summary>
public class ShrugNoteTests
{
    [Theory]
    [InlineData("Level 16", "ball", "ballNote", "mountain", "mountainNote")]
    [InlineData("Level 23", "hill", "hillNote", "car", "carNote")]
    [InlineData("Level 11", "knotSide", "knotSideNote", "pillTap", "pillNote")]
    public void A_second_note_hides_the_first(string scene, string first, string firstNote, string second, string secondNote)
    {
        var play = new Play(null, scene).Frames(2);
        play.Tap(first).Seconds(0.3f);
        Assert.True(play.Obj(firstNote).Active);
        play.Tap(second).Seconds(0.3f);
        Assert.Equal((false, true), (play.Obj(firstNote).Active, play.Obj(secondNote).Active));
    }
}
