/*
 * Plays the shipped keyboard and shake-button pieces in a running engine. Each test includes one
 * piece in a tiny scene, works it with simulated fingers, and reads the outcome from a label or
 * from the input's acceleration. WithShippedPieces registers the pieces, pictures and sound before
 * any scene is checked or loaded, because an include must name a piece the stage already has.
 */
using System.Numerics;
using Trickbox.Platform.Content;

namespace Trickbox.Platform.Tests;

/// <summary>The shipped keyboard and shake-button pieces, in a small scene of their own.</summary>
public class OnScreenTests
{
    private static Stage WithShippedPieces(string json)
    {
        var stage = new Stage(("A", json));
        stage.UseShipped(new[] { "keyboard", "shake-button" }, new[] { "icon_back", "icon_check", "icon_shake" }, new[] { "whoosh" });
        return stage;
    }

    [Fact]
    public void Keys_type_into_the_focused_field_and_the_physical_keyboard_does_too()
    {
        using var stage = WithShippedPieces("""
        { "include": [ "keyboard" ],
          "objects": [ { "name": "answer", "pos": [540, 600], "size": [600, 120], "text": "", "field": { "max": 5 } } ] }
        """);
        Assert.Empty(stage.Errors("A"));
        var e = stage.Engine("A").Frames();
        stage.Tap(e, "answer");
        // The four keys type "cats" in lower case, and backspace then takes off the "s".
        foreach (var k in new[] { "keyC", "keyA", "keyT", "keyS" }) stage.Tap(e, k);
        stage.Tap(e, "keyBackspace");
        var label = e.Get<TextLabel>("answer");
        Assert.Equal("cat", label.Text);
        stage.Fingers.Type('s');
        stage.Fingers.Type('!');
        // The field holds at most 5 characters: "cats!" fills it, so the question mark is dropped.
        stage.Fingers.Type('?');
        e.Frames();
        Assert.Equal("cats!", label.Text);
    }

    [Fact]
    public void The_shake_button_gives_the_accelerometer_a_burst_of_a_few_g_then_rest()
    {
        using var stage = WithShippedPieces("""{ "include": [ "shake-button" ], "objects": [] }""");
        var e = stage.Engine("A").Frames();
        var at = e.World.FindAny("shakeButton")!.Position;
        stage.Fingers.Down(0, new Vector2(at.X, at.Y));
        stage.Fingers.Up(0, new Vector2(at.X, at.Y));
        e.Frames();
        float top = 0;
        for (int i = 0; i < 40; i++)
        {
            e.Frames();
            top = MathF.Max(top, MathF.Abs(e.Input.Acceleration.X));
        }
        Assert.True(top > 2f);
        // Rest is one unit along negative Z, so the burst has to be over within the loop's 40
        // rounds.
        Assert.Equal(new Vector3(0, 0, -1), e.Input.Acceleration);
    }
}
