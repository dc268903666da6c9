using System.Numerics;

namespace Trickbox.Platform.Tests;

public class PhysicsTests
{
    private const string Balls = """
    {
      "objects": [
        { "name": "light", "pos": [200, 500], "size": [40, 40], "circle": true, "body": { "kinematic": false, "gravity": 0 } },
        { "name": "heavy", "pos": [800, 500], "size": [40, 40], "circle": true, "body": { "kinematic": false, "gravity": 0, "mass": 5 } }
      ]
    }
    """;

    /// <summary>Pushes both balls once with the same force and reads their speed after a fifth of a second.</summary>
    private static (float Light, float Heavy) SpeedsAfterPush(float frameTime)
    {
        using var stage = new Stage(("A", Balls));
        var e = stage.Engine("A");
        e.Frame(frameTime);
        var light = e.Get<Body2D>("light");
        var heavy = e.Get<Body2D>("heavy");
        light.AddForce(new Vector2(6000, 0));
        heavy.AddForce(new Vector2(6000, 0));
        for (float t = 0; t < 0.2f - 1e-4f; t += frameTime) e.Frame(frameTime);
        return (light.Velocity.X, heavy.Velocity.X);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    [InlineData(1f / 144f)]  // frames that do not line up with the steps
    [InlineData(1f / 240f)]  // several frames to a step: the push waits for the next one
    public void The_same_push_gives_the_same_speed_at_any_frame_rate_and_mass_divides_it(float frameTime)
    {
        var (light, heavy) = SpeedsAfterPush(frameTime);
        // 6000 px/s² over one 1/60 s step: 100 px/s for a mass of 1.
        Assert.Equal(100f, light, 1f);
        Assert.Equal(light / 5, heavy, 0.5f);
    }

    [Fact]
    public void A_long_frame_catches_up_a_few_steps_only_and_frames_shorter_than_a_step_add_up()
    {
        using var stage = new Stage(("A", """{ "objects": [ { "name": "ball", "pos": [500, 100], "size": [40, 40], "circle": true, "body": { "kinematic": false } } ] }"""));
        var e = stage.Engine("A");
        e.Frame(1f / 240f);
        var body = e.Get<Body2D>("ball");
        e.Frame(1f / 240f);
        e.Frame(1f / 240f);
        Assert.Equal(0f, body.Velocity.Y);
        e.Frame(1f / 240f);
        Assert.Equal(2400f / 60f, body.Velocity.Y, 0.5f);

        // Two seconds in one frame: at most a tenth of a second of falling is made up.
        e.Frame(2f);
        Assert.InRange(body.Velocity.Y, 2400f / 60f * 6.5f, 2400f / 60f * 7.5f);
    }
}
