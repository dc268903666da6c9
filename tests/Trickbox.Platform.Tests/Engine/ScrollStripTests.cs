using System.Numerics;

namespace Trickbox.Platform.Tests;

/// <summary>
/// A shelf-like test component: a finger that goes down on its item picks the item up (and,
/// when <see cref="claims"/>, claims the finger); <see cref="stopOnMove"/> switches the strip
/// off in the first frame a finger moves.
/// </summary>
public sealed class grabber : Component
{
    public BoxArea item = null!;
    public ScrollView strip = null!;
    public bool claims;
    public bool stopOnMove;
    private bool _held;

    protected internal override void Update()
    {
        if (Input.TouchCount == 0) return;
        var t = Input.GetTouch(0);
        if (t.Phase == TouchPhase.Began && item.ContainsPoint(t.Position))
        {
            _held = true;
            if (claims) Input.Claim(t.FingerId, item.Object);
        }
        if (stopOnMove && t.Phase == TouchPhase.Moved) strip.Horizontal = false;
        if (_held) item.Object.Position = t.Position3;
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _held = false;
    }
}

public class ScrollStripTests
{
    // A strip 600 wide at (540, 800); its content holds a ball near the left and nothing at the right.
    private static string Shelf(bool claims, bool stopOnMove) => $$"""
    {
      "objects": [
        { "name": "shelf", "pos": [540, 800], "size": [600, 200], "scroll": { "content": "row", "min": -400, "max": 0 },
          "children": [ { "name": "row", "children": [
            { "name": "ball", "pos": [-200, 0], "size": [100, 100], "box": true } ] } ] },
        { "name": "keeper", "components": [ { "class": "grabber", "item": "ball", "strip": "shelf",
          "claims": {{(claims ? "true" : "false")}}, "stopOnMove": {{(stopOnMove ? "true" : "false")}} } ] }
      ]
    }
    """;

    private static (Stage Stage, Engine Engine) Open(bool claims, bool stopOnMove)
    {
        var stage = new Stage(("A", Shelf(claims, stopOnMove)));
        stage.Registry.Add<grabber>();
        Assert.Empty(stage.Errors("A"));
        return (stage, stage.Engine("A").Frames());
    }

    /// <summary>Down at from, three moves of dx each, up after a fourth: the strip's offset after each frame.</summary>
    private static List<float> Drag(Stage stage, Engine e, Vector2 from, float dx)
    {
        var offsets = new List<float>();
        var strip = e.Get<ScrollView>("shelf");
        stage.Fingers.Down(1, from);
        e.Frames();
        offsets.Add(strip.Offset);
        for (int i = 1; i <= 4; i++)
        {
            var at = from + new Vector2(dx * i, 0);
            if (i < 4) stage.Fingers.Move(1, at);
            else stage.Fingers.Up(1, at);
            e.Frames();
            offsets.Add(strip.Offset);
        }
        return offsets;
    }

    [Fact]
    public void A_drag_on_the_strip_moves_its_content_with_the_finger_up_to_its_end_the_lift_included()
    {
        var (stage, e) = Open(claims: false, stopOnMove: false);
        using var _ = stage;
        var row = e.World.FindAny("row")!;
        Assert.Equal(new[] { 0f, -50, -100, -150, -200 }, Drag(stage, e, new Vector2(700, 800), -50));
        Assert.Equal(540 - 200, row.Position.X);
        // It stops at its end, and a drag the other way brings it back.
        Assert.Equal(-400, Drag(stage, e, new Vector2(700, 800), -150)[^1]);
        Assert.Equal(-280, Drag(stage, e, new Vector2(400, 800), 30)[^1]);
    }

    [Fact]
    public void A_finger_a_component_picks_an_item_up_with_carries_the_item_and_leaves_the_strip_still()
    {
        var (stage, e) = Open(claims: true, stopOnMove: false);
        using var _ = stage;
        var ball = e.World.FindAny("ball")!;
        var start = ball.Position;
        var carried = new List<bool>();
        e.Drawn += () => carried.Add(e.Input.IsCarried(ball));
        Assert.All(Drag(stage, e, new Vector2(start.X, start.Y), 60), o => Assert.Equal(0, o));
        Assert.Equal(start.X + 240, ball.Position.X);
        // Carried (drawn whole) while held; back on the strip's terms from the frame it is let go.
        Assert.Equal(new[] { true, true, true, true, false }, carried);
        // The claim ends with the finger: the next drag beside the ball scrolls again.
        Assert.Equal(-120, Drag(stage, e, new Vector2(700, 800), -30)[^1]);
    }

    [Fact]
    public void Switching_scrolling_off_in_a_frame_stops_the_strip_in_that_very_frame()
    {
        var (stage, e) = Open(claims: false, stopOnMove: true);
        using var _ = stage;
        Assert.All(Drag(stage, e, new Vector2(700, 800), -50), o => Assert.Equal(0, o));
        Assert.False(e.Get<ScrollView>("shelf").Horizontal);
    }

    [Fact]
    public void A_strip_a_component_set_up_backwards_is_one_fault_not_a_crash()
    {
        var (stage, e) = Open(claims: false, stopOnMove: false);
        using var _ = stage;
        var strip = e.Get<ScrollView>("shelf");
        (strip.MinOffset, strip.MaxOffset) = (10, -10);
        var faults = new List<string>();
        e.Faulted += faults.Add;
        Drag(stage, e, new Vector2(700, 800), -50);
        // The strip let go of the finger at the first fault; the scene plays on.
        Assert.Contains("scrolling in ScrollView on \"shelf\"", Assert.Single(faults));
        e.Frames();
        Assert.Equal("A", e.Loader.Active);
    }
}
