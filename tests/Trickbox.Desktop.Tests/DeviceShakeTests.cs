/*
 * Follows an acceleration reading to the game: each Step advances the mapper by 1/60 s, then the
 * tracker they share fills the InputState. A separate theory checks the conversion from SDL's
 * axes.
 */
using System.Numerics;
using Trickbox.Desktop.Input;
using Trickbox.Platform;

namespace Trickbox.Desktop.Tests;

/// <summary>A machine with an accelerometer of its own feeds the same reading the S key does.</summary>
public sealed class DeviceShakeTests
{
    [Fact]
    public void The_device_reading_reaches_the_game_and_an_S_shake_outweighs_it_while_it_lasts()
    {
        var tracker = new FingerTracker();
        var mapper = new DesktopInputMapper(tracker);
        var state = new InputState();
        Vector3 Step()
        {
            mapper.Advance(1 / 60f);
            tracker.Fill(state, 1 / 60f);
            return state.Acceleration;
        }

        var tilted = new Vector3(0.5f, -0.2f, -0.84f);
        mapper.DeviceReading = tilted;
        Assert.Equal(tilted, Step());
        mapper.Handle(DesktopEvent.KeyDown(SdlKeys.S));
        // Exactly 2.5 on X, whichever its sign, means the shake replaces the device's 0.5 instead
        // of adding to it.
        Assert.Equal(2.5f, MathF.Abs(Step().X));
        // With the step above, 41 frames or about 0.68 s, by which the shake must be over.
        for (int i = 0; i < 40; i++) Step();
        Assert.Equal(tilted, Step());
        mapper.DeviceReading = null;
        Assert.Equal(ShakePattern.Rest, Step());
    }

    [Theory]
    [InlineData(0f, 0f, 9.80665f, 0f, 0f, -1f)]     // lying face up: gravity points into the screen
    [InlineData(0f, 9.80665f, 0f, 0f, -1f, 0f)]     // held upright
    [InlineData(19.6133f, 0f, 9.80665f, -2f, 0f, -1f)]
    public void SDL_readings_in_metres_per_second_squared_become_g_the_way_a_phone_reports_them(float x, float y, float z, float gx, float gy, float gz)
    {
        // Each axis is divided by 9.80665 and negated: 19.6133 becomes -2.
        var g = SdlAccelerometer.ToGame(x, y, z);
        Assert.Equal(gx, g.X, 4);
        Assert.Equal(gy, g.Y, 4);
        Assert.Equal(gz, g.Z, 4);
    }
}
