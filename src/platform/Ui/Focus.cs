using System.Numerics;

namespace Trickbox.Platform;

/// <summary>A key that moves the focus between a screen's buttons, or presses the one it is on.</summary>
public enum NavKey : byte { Next, Previous, Left, Right, Up, Down, Press }

/// <summary>
/// The keyboard's way through a screen without a finger: one button (or text field) holds the
/// focus, Next and Previous walk them in reading order (rows from the top, each from the left),
/// the arrows go to the nearest one that way, and Press presses it. Any button the scene shows
/// takes part, so a screen needs nothing of its own to be played from the keys, except one that
/// a dialog's backdrop or card covers: a finger could not reach it either.
///
/// The focus is drawn only once a key has asked for it (<see cref="Shown"/>), and a finger on the
/// screen hides it again. Until then Press goes to the screen's <see cref="enterKey"/> button, if
/// it has one, so Enter does what the screen is mostly for; on a text field it gives the field
/// the keys. A new scene starts with the focus hidden and on nothing; the first key shows it
/// (without moving it) on the field that has the keys, else the enter-key button, else the first
/// button, so the player sees where it is before it goes anywhere.
/// </summary>
public sealed class UiFocus
{
    /// <summary>Button centres this close in height count as one row.</summary>
    private const float RowHeight = 40;
    /// <summary>The virtual screen: a button whose centre lies off it (a strip's far end) is passed over.</summary>
    private const float ScreenWidth = 1080, ScreenHeight = 1920;

    private readonly Engine _engine;
    private readonly Action<Button> _press;
    private Component? _current;

    internal UiFocus(Engine engine, Action<Button> press)
    {
        _engine = engine;
        _press = press;
    }

    /// <summary>Whether the focus is drawn: a key asked for it since the last finger went down.</summary>
    public bool Shown { get; set; }

    /// <summary>The object that holds the focus, while it is still on the screen.</summary>
    public SceneObject? Current => _current is { } c && c.Object.Active ? c.Object : null;

    /// <summary>A new scene: the focus is on nothing and hidden, so the first key shows where it starts.</summary>
    internal void Reset()
    {
        _current = null;
        _engine.Input.LastField = null;
        Shown = false;
    }

    /// <summary>
    /// This frame's keys, in order. A finger that went down before them (<paramref name="touched"/>)
    /// hid the focus first.
    /// </summary>
    internal void Handle(ReadOnlySpan<NavKey> keys, bool touched)
    {
        if (touched) Shown = false;
        if (keys.IsEmpty)
        {
            // What held the focus may have gone (a dialog closed, a dialog opened over it).
            if (Shown && !InScope(_current)) _current = Start();
            return;
        }
        var list = _engine.World.DrawList();
        foreach (var key in keys)
        {
            if (!InScope(_current, list)) _current = null;
            if (key == NavKey.Press)
            {
                Press(list);
                continue;
            }
            if (!Shown || _current == null)
            {
                Shown = true;
                Take(_current ?? Start(list));
                continue;
            }
            Take(key switch
            {
                NavKey.Next => Step(list, forward: true),
                NavKey.Previous => Step(list, forward: false),
                NavKey.Left => Nearest(list, new Vector2(-1, 0)),
                NavKey.Right => Nearest(list, new Vector2(1, 0)),
                NavKey.Up => Nearest(list, new Vector2(0, -1)),
                _ => Nearest(list, new Vector2(0, 1)),
            } ?? _current);
        }
    }

    private void Press(IReadOnlyList<SceneObject> list)
    {
        var target = Shown ? _current : null;
        target ??= EnterButton(list);
        if (target == null)
        {
            // Nothing to press yet: the first press shows where the focus is.
            Shown = true;
            Take(Start(list));
            return;
        }
        switch (target)
        {
            case Button b: _press(b); break;
            case TextField f: f.Focus(); break;
        }
    }

    /// <summary>Moves the focus; a text field it comes to takes the keys, one it leaves gives them up.</summary>
    private void Take(Component? next)
    {
        var input = _engine.Input;
        if (input.Focus is { } field && field != next && _current == field)
        {
            input.Focus = null;
            input.LastField = field;
        }
        _current = next;
        if (next is TextField f) input.Focus = f;
    }

    private Component? Start() => Start(_engine.World.DrawList());

    private Component? Start(IReadOnlyList<SceneObject> list)
    {
        if (_engine.Input.Focus is { } field && InScope(field, list)) return field;
        return EnterButton(list) ?? Step(list, forward: true, from: null);
    }

    private Component? EnterButton(IReadOnlyList<SceneObject> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Get<enterKey>() != null && Focusable(list, i) is Button b) return b;
        return null;
    }

    private Component? Step(IReadOnlyList<SceneObject> list, bool forward) => Step(list, forward, _current);

    /// <summary>The next (or previous) in reading order after <paramref name="from"/>, wrapping round.</summary>
    private Component? Step(IReadOnlyList<SceneObject> list, bool forward, Component? from)
    {
        int fromIndex = from != null ? IndexOf(list, from.Object) : -1;
        var fromKey = from != null ? KeyOf(from.Object, fromIndex) : default;
        Component? best = null, wrap = null;
        (int Row, float X, int Index) bestKey = default, wrapKey = default;
        for (int i = 0; i < list.Count; i++)
        {
            if (Focusable(list, i) is not { } c || c == from) continue;
            var key = KeyOf(list[i], i);
            int sign = forward ? 1 : -1;
            if (from == null || sign * Compare(key, fromKey) > 0)
            {
                if (best == null || sign * Compare(key, bestKey) < 0) { best = c; bestKey = key; }
            }
            else if (wrap == null || sign * Compare(key, wrapKey) < 0) { wrap = c; wrapKey = key; }
        }
        return best ?? wrap;
    }

    /// <summary>The nearest one whose centre lies that way, favouring those straight ahead.</summary>
    private Component? Nearest(IReadOnlyList<SceneObject> list, Vector2 way)
    {
        if (_current == null) return null;
        var at = Centre(_current.Object);
        Component? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (Focusable(list, i) is not { } c || c == _current) continue;
            var d = Centre(list[i]) - at;
            float ahead = Vector2.Dot(d, way);
            if (ahead < 1) continue;
            float aside = MathF.Abs(d.X * way.Y - d.Y * way.X);
            // Beside by more than it is ahead: that is another direction's.
            if (aside > ahead * 2) continue;
            float score = ahead + 2 * aside;
            if (score < bestScore) { best = c; bestScore = score; }
        }
        return best;
    }

    private bool InScope(Component? c) => c != null && InScope(c, _engine.World.DrawList());

    private static bool InScope(Component? c, IReadOnlyList<SceneObject> list)
    {
        if (c == null || c.Object.IsDestroyed || !c.Object.Active) return false;
        int i = IndexOf(list, c.Object);
        return i >= 0 && Focusable(list, i) == c;
    }

    /// <summary>
    /// The button or text field on a shown object whose centre is on the screen and not under a
    /// dialog drawn above it.
    /// </summary>
    private static Component? Focusable(IReadOnlyList<SceneObject> list, int index)
    {
        var o = list[index];
        // A dialog's backdrop is a button too (a tap beside the dialog closes it), but no place to stop.
        if (!o.Active || o.BlocksTouches) return null;
        foreach (var c in o.Components)
        {
            if (c is not (Button or TextField)) continue;
            var p = o.Position;
            if (p.X < 0 || p.Y < 0 || p.X > ScreenWidth || p.Y > ScreenHeight) return null;
            return Covered(list, index) ? null : c;
        }
        return null;
    }

    private static bool Covered(IReadOnlyList<SceneObject> list, int index)
    {
        var o = list[index];
        var at = Centre(o);
        for (int i = index + 1; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.BlocksTouches || !b.Active || !b.Covers(at)) continue;
            bool own = false;
            for (var p = o.Parent; p != null && !own; p = p.Parent) own = p == b;
            if (!own) return true;
        }
        return false;
    }

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == o) return i;
        return -1;
    }

    private static Vector2 Centre(SceneObject o) => new(o.Position.X, o.Position.Y);

    private static (int Row, float X, int Index) KeyOf(SceneObject o, int index) =>
        ((int)MathF.Floor(o.Position.Y / RowHeight), o.Position.X, index);

    private static int Compare((int Row, float X, int Index) a, (int Row, float X, int Index) b) =>
        a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.X != b.X ? a.X.CompareTo(b.X) : a.Index.CompareTo(b.Index);
}
