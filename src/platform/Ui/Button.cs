using System.Numerics;

namespace Trickbox.Platform;

/// <summary>
/// Calls a public operation when a finger that went down on it comes up on it. Clicks fire on
/// release, so a press that changes the scene can never click something in the next one.
/// </summary>
public sealed class Button : Component
{
    /// <summary>What the scene file bound, e.g. "level29.submit", for messages and the trace.</summary>
    public string Call { get; internal set; } = "";
    internal Action? Action { get; set; }
    public string? Sound { get; set; } = "tap";
    public bool Pressed { get; internal set; }

    /// <summary>The area a finger must hit: its box area if it has one, else its picture.</summary>
    public bool Hit(Vector2 p) => Object.Active && Object.Covers(p);

    /// <summary>Presses it as a finger would (the script runner's "press").</summary>
    public void Click()
    {
        if (Sound != null) Sounds.Play(Sound);
        Action?.Invoke();
    }
}

/// <summary>
/// A text-entry field. What the player types shows in its label, and the game reads the
/// answer from that label. The physical keyboard types into the focused field; an on-screen
/// keyboard does the same through <see cref="type"/>.
/// </summary>
public sealed class TextField : Component
{
    public TextLabel? Label { get; set; }
    public int MaxLength { get; set; } = 16;
    public bool Focused => World.Engine.Input.Focus == this;

    public string Text => Label?.Text ?? "";

    public void Focus() => World.Engine.Input.Focus = this;

    public void Type(char c)
    {
        if (Label == null) return;
        if (c == '\b')
        {
            if (Label.Text.Length > 0) Label.Text = Label.Text[..^1];
        }
        else if (c == '\r' || c == '\n')
        {
            if (Focused) World.Engine.Input.Focus = null;
        }
        else if (!char.IsControl(c) && Label.Text.Length < MaxLength)
        {
            Label.Text += c;
        }
    }

    public void Type(string text)
    {
        foreach (var c in text) Type(c);
    }
}

/// <summary>
/// A strip whose content the player drags sideways, while horizontal scrolling is on. It moves
/// after the components' frame, so a component that switches <see cref="Horizontal"/> in its
/// Update stops (or starts) the strip in that same frame; a finger a component claimed with
/// <see cref="InputState.Claim"/> does not move it. The content is drawn only inside the strip.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Whether the player's drags move the content; a component may switch it any time.</summary>
    public bool Horizontal { get; set; } = true;
    public SceneObject? Content { get; set; }
    /// <summary>How far the content may move from where the scene put it, in pixels.</summary>
    public float MinOffset { get; set; }
    public float MaxOffset { get; set; }
    public float Offset { get; private set; }
    private float _startX;
    private bool _placed;

    protected internal override void Start()
    {
        if (Content != null) _startX = Content.LocalPosition.X;
        _placed = true;
    }

    internal void ScrollBy(float dx)
    {
        if (!Horizontal || Content == null) return;
        if (!_placed) Start();
        Offset = Math.Clamp(Offset + dx, MinOffset, MaxOffset);
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(_startX + Offset, p.Y, p.Z);
    }
}
