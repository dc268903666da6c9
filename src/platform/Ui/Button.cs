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
/// keyboard does the same through <see cref="Type(char)"/>. The text never grows wider than the
/// field: a character that would not fit is refused, measured with the font's own widths.
/// Enter calls the operation the scene bound to it, else it lets go of the focus.
/// </summary>
public sealed class TextField : Component
{
    /// <summary>Room kept after the text for the caret, in ems.</summary>
    public const float CaretRoom = 0.2f;
    /// <summary>Room kept clear inside each side of the field, in ems, so the text stays off its edge.</summary>
    public const float Padding = 0.25f;
    /// <summary>
    /// Room for each character, in ems, beyond its own width: the window draws glyphs on whole
    /// pixels, which at a small window's text size adds up to half a pixel a character.
    /// </summary>
    public const float PixelSlack = 0.04f;
    /// <summary>Without the font's widths, each character is taken to be this wide (in ems): as wide as the widest letters.</summary>
    public const float UnmeasuredWidth = 1f;

    public TextLabel? Label { get; set; }
    /// <summary>A cap on the number of characters, on top of the width; none unless the scene sets one.</summary>
    public int MaxLength { get; set; } = int.MaxValue;
    /// <summary>The field has the keys as soon as its scene starts.</summary>
    public bool FocusOnStart { get; set; }
    /// <summary>What the scene bound enter to, e.g. "level6.submit", for messages.</summary>
    public string? EnterCall { get; internal set; }
    internal Action? Enter { get; set; }
    private char _high;
    // Every text the field has shown, so typing and rubbing out again (the player's steady
    // state) makes no new strings: a text is built in the buffer and its string looked up.
    private char[] _buffer = new char[32];
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private const int TextsKept = 256;

    public bool Focused => World.Engine.Input.Focus == this;

    public string Text => Label?.Text ?? "";

    public void Focus() => World.Engine.Input.Focus = this;

    /// <summary>
    /// Raised when a key changes nothing: backspace in an empty field, a character that does not
    /// fit or that the font cannot draw. The game answers it (a shrug), so no key seems dead.
    /// </summary>
    public event Action? Refused;

    public void Type(char c)
    {
        if (Label == null) return;
        if (char.IsHighSurrogate(c)) { _high = c; return; }
        if (char.IsLowSurrogate(c))
        {
            if (_high != 0)
            {
                Span<char> pair = stackalloc char[] { _high, c };
                Add(pair);
            }
            _high = '\0';
            return;
        }
        _high = '\0';
        if (c == '\b')
        {
            var t = Label.Text;
            if (t.Length == 0) { Refused?.Invoke(); return; }
            int cut = t.Length >= 2 && char.IsLowSurrogate(t[^1]) && char.IsHighSurrogate(t[^2]) ? 2 : 1;
            Label.Text = Shown(t.AsSpan(0, t.Length - cut));
        }
        else if (c == '\r' || c == '\n')
        {
            if (Enter != null)
            {
                var held = World.Engine.Store;
                held.BeginOperation();
                try { Enter(); }
                catch (Exception e) { World.Engine.Fault(e, this, "enter in the field, " + EnterCall); }
                finally { held.EndOperation(); }
            }
            else if (Focused) World.Engine.Input.Focus = null;
        }
        else if (!char.IsControl(c))
        {
            Add(new ReadOnlySpan<char>(in c));
        }
    }

    public void Type(string text)
    {
        foreach (var c in text) Type(c);
    }

    /// <summary>
    /// Types a pasted text: its line breaks and tabs become spaces (a paste never submits), other
    /// control characters are dropped, and what does not fit is left out.
    /// </summary>
    public void Paste(string text) => Type(CleanPaste(text));

    /// <summary>A pasted text as it is typed: a line break (either kind) or a tab is a space, other control characters go.</summary>
    public static string CleanPaste(string text)
    {
        var b = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c is '\r' or '\n' or '\t') b.Append(' ');
            else if (!char.IsControl(c)) b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>Whether a text fits in the field at its label's size, the caret's room and the padding kept.</summary>
    public bool Fits(ReadOnlySpan<char> text)
    {
        if (Label == null) return false;
        float size = Label.FontSize;
        float room = Room() - size * (CaretRoom + 2 * Padding);
        return Ems(World.Engine.Font, text) * size <= room;
    }

    /// <summary>How wide a text counts, in ems: the font's widths with the pixel slack, or one em a character without the font.</summary>
    public static float Ems(FontMetrics? font, ReadOnlySpan<char> text) =>
        font != null ? font.Width(text) + Count(text) * PixelSlack : Count(text) * UnmeasuredWidth;

    private void Add(ReadOnlySpan<char> piece)
    {
        var now = Label!.Text;
        int length = now.Length + piece.Length;
        if (_buffer.Length < length) Array.Resize(ref _buffer, Math.Max(length, _buffer.Length * 2));
        now.CopyTo(_buffer);
        piece.CopyTo(_buffer.AsSpan(now.Length));
        var next = new ReadOnlySpan<char>(_buffer, 0, length);
        // A character the font cannot draw would be an invisible one.
        int cp = piece.Length == 2 ? char.ConvertToUtf32(piece[0], piece[1]) : piece[0];
        if (Count(next) > MaxLength || (World.Engine.Font is { } font && !font.Has(cp)) || !Fits(next))
        {
            Refused?.Invoke();
            return;
        }
        Label.Text = Shown(next);
    }

    /// <summary>The string for a text, the one made before if the field has shown it already.</summary>
    private string Shown(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return "";
        var known = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (known.TryGetValue(text, out var s)) return s;
        if (_texts.Count >= TextsKept) _texts.Clear();
        s = new string(text);
        _texts[s] = s;
        return s;
    }

    /// <summary>The width the text may take: the field's, or its label's if that is narrower.</summary>
    private float Room()
    {
        float field = Object.Size.X;
        var label = Label!.Object;
        if (label == Object || label.Size.X <= 0) return field;
        return field > 0 ? MathF.Min(field, label.Size.X) : label.Size.X;
    }

    private static int Count(ReadOnlySpan<char> text)
    {
        int n = 0;
        foreach (var c in text) if (!char.IsLowSurrogate(c)) n++;
        return n;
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
