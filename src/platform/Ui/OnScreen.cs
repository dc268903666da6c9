namespace Trickbox.Platform;

/// <summary>
/// The keys of an on-screen keyboard, for touch-only play: each key is a button that calls
/// key(code) with its character code; 8 is backspace, 13 enter, 32 space. Keys go to the focused field,
/// else to the one Tab last moved away from, else to the keyboard's own field.
/// </summary>
public sealed class onScreenKeyboard : Component
{
    public TextField? field;

    public void key(int code)
    {
        var target = Input.Focus ?? (Input.LastField is { Object.IsDestroyed: false } last ? last : null) ?? field;
        if (target == null || code <= 0 || code > char.MaxValue) return;
        target.Type((char)code);
    }
}

/// <summary>The on-screen shake button: shakes the device for the levels that want a shake.</summary>
public sealed class shakeButton : Component
{
    public void shake() => Input.StartShake();
}

/// <summary>
/// Marks a button that the phone's back key (Esc on the desktop) presses. Of the marked buttons
/// that are shown, the one drawn on top wins: a dialog's close button before the screen's own
/// way back. A screen with none ignores the key.
/// </summary>
public sealed class backKey : Component
{
}

/// <summary>
/// Marks the button that Enter presses when the keys have not moved the focus elsewhere: what
/// the screen is mostly for ("Next riddle", play). The focus also starts on it. Of those shown,
/// the one drawn on top wins.
/// </summary>
public sealed class enterKey : Component
{
}
