/*
 * Turns state into events by comparing two snapshots: Poll reads the mouse and keyboard, sets them
 * against the pair kept from the previous call, and hands the mapper one event per difference.
 * Within a call keys go first, then pointer movement, then the left and right buttons. The new
 * snapshots replace the old ones on both the active and the inactive path, so a change is reported
 * at most once.
 */
using Microsoft.Xna.Framework.Input;

namespace Trickbox.Desktop.Input;

/// <summary>
/// The fallback when SDL's event watch cannot be set: MonoGame's polled mouse and keyboard,
/// turned into the same events once a frame. Clicks shorter than a frame are lost this way.
/// </summary>
internal sealed class PolledInput
{
    /// <summary>
    /// A key missing here produces no event. Keys that change within the same frame are reported in
    /// this order, whatever order they were pressed in.
    /// </summary>
    private static readonly (Microsoft.Xna.Framework.Input.Keys Key, int Code)[] Watched =
    {
        (Microsoft.Xna.Framework.Input.Keys.Escape, SdlKeys.Escape),
        (Microsoft.Xna.Framework.Input.Keys.S, SdlKeys.S),
        (Microsoft.Xna.Framework.Input.Keys.F1, SdlKeys.F1),
        (Microsoft.Xna.Framework.Input.Keys.F11, SdlKeys.F11),
        (Microsoft.Xna.Framework.Input.Keys.F12, SdlKeys.F12),
        (Microsoft.Xna.Framework.Input.Keys.Tab, SdlKeys.Tab),
        (Microsoft.Xna.Framework.Input.Keys.Enter, SdlKeys.Return),
        (Microsoft.Xna.Framework.Input.Keys.Space, SdlKeys.Space),
        (Microsoft.Xna.Framework.Input.Keys.P, SdlKeys.P),
        (Microsoft.Xna.Framework.Input.Keys.Left, SdlKeys.Left),
        (Microsoft.Xna.Framework.Input.Keys.Right, SdlKeys.Right),
        (Microsoft.Xna.Framework.Input.Keys.Up, SdlKeys.Up),
        (Microsoft.Xna.Framework.Input.Keys.Down, SdlKeys.Down),
        (Microsoft.Xna.Framework.Input.Keys.LeftControl, SdlKeys.LeftCtrl),
        (Microsoft.Xna.Framework.Input.Keys.RightControl, SdlKeys.RightCtrl),
        (Microsoft.Xna.Framework.Input.Keys.LeftShift, SdlKeys.LeftShift),
        (Microsoft.Xna.Framework.Input.Keys.RightShift, SdlKeys.RightShift),
        (Microsoft.Xna.Framework.Input.Keys.LeftAlt, SdlKeys.LeftAlt),
        (Microsoft.Xna.Framework.Input.Keys.RightAlt, SdlKeys.RightAlt),
    };

    /// <summary>
    /// Starts as the default state, at (0, 0) with nothing pressed, so a first active poll at (40,
    /// 30) reports a move.
    /// </summary>
    private MouseState _mouse;
    private KeyboardState _keys;

    public void Poll(DesktopInputMapper mapper, bool active)
    {
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        if (!active)
        {
            // Tests the previous snapshot, since a press already reported gets no MouseUp on this
            // path.
            if (_mouse.LeftButton == ButtonState.Pressed) mapper.Handle(new DesktopEvent(DesktopEventKind.FocusLost));
            // Stored even though unreported, so changes made while inactive do not surface as
            // events on return.
            _mouse = mouse;
            _keys = keys;
            return;
        }
        foreach (var (key, code) in Watched)
        {
            bool down = keys.IsKeyDown(key), was = _keys.IsKeyDown(key);
            if (down && !was) mapper.Handle(DesktopEvent.KeyDown(code));
            else if (!down && was) mapper.Handle(DesktopEvent.KeyUp(code));
        }
        // Sent before the buttons, so the mapper has the new position when a press arrives.
        if (mouse.X != _mouse.X || mouse.Y != _mouse.Y) mapper.Handle(DesktopEvent.MouseMove(mouse.X, mouse.Y));
        Button(mapper, mouse, mouse.LeftButton, _mouse.LeftButton, MouseButtons.Left);
        Button(mapper, mouse, mouse.RightButton, _mouse.RightButton, MouseButtons.Right);
        _mouse = mouse;
        _keys = keys;
    }

    private static void Button(DesktopInputMapper mapper, MouseState m, ButtonState now, ButtonState before, int button)
    {
        if (now == ButtonState.Pressed && before == ButtonState.Released) mapper.Handle(DesktopEvent.MouseDown(m.X, m.Y, button));
        else if (now == ButtonState.Released && before == ButtonState.Pressed) mapper.Handle(DesktopEvent.MouseUp(m.X, m.Y, button));
    }
}
