namespace Trickbox.Platform;

/// <summary>Short messages over the game (a refused scene, for one); the host draws the newest.</summary>
public sealed class Notices
{
    public string? Text { get; private set; }
    public float Remaining { get; private set; }

    public void Show(string text, float seconds)
    {
        Text = text;
        Remaining = seconds;
    }

    /// <summary>Takes the notice down early, if it is still this one; another is left alone.</summary>
    public void Withdraw(string text)
    {
        if (Text != text) return;
        Text = null;
        Remaining = 0;
    }

    internal void Advance(float dt)
    {
        if (Text == null) return;
        Remaining -= dt;
        if (Remaining <= 0) Text = null;
    }
}
