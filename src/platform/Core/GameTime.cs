namespace Trickbox.Platform;

/// <summary>The frame clock: seconds since the previous frame and since the game started.</summary>
public sealed class GameTime
{
    public float DeltaTime { get; private set; }
    public double SinceStart { get; private set; }
    public long Frame { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        SinceStart += dt;
        Frame++;
    }
}
