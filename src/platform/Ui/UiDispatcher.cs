using System.Numerics;

namespace Trickbox.Platform;

/// <summary>
/// Step 2 of the frame: a finger that goes down on a button, a text field or a scroll strip is
/// taken by the topmost one under it; a button fires when that finger comes up still on it.
/// Typed characters go to the focused field; the focus keys move between buttons and press them. Strips move later in the frame, in
/// <see cref="Scroll"/>, once the components have had their say.
/// </summary>
internal sealed class UiDispatcher
{
    private readonly Engine _engine;
    private readonly Dictionary<long, Component> _captured = new();
    private readonly Dictionary<long, Vector2> _last = new();
    private readonly List<long> _released = new();
    private readonly HashSet<long> _blocked = new();
    private readonly Dictionary<long, (ScrollView Strip, Vector2 Last)> _strips = new();
    private readonly List<long> _gone = new();

    public UiDispatcher(Engine engine)
    {
        _engine = engine;
        Focus = new UiFocus(engine, Press);
    }

    public UiFocus Focus { get; }

    /// <summary>A new scene starts with no finger holding anything.</summary>
    public void Reset()
    {
        foreach (var c in _captured.Values)
            if (c is Button b) b.Pressed = false;
        _captured.Clear();
        _last.Clear();
        _blocked.Clear();
        _strips.Clear();
        _engine.Input.ClearClaims();
        Focus.Reset();
    }

    public void Dispatch()
    {
        var input = _engine.Input;
        bool touched = false;
        foreach (var t in input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    touched = true;
                    var hit = TopmostAt(t.Position);
                    if (hit == null) break;
                    if (hit is ScrollView strip)
                    {
                        _strips[t.FingerId] = (strip, t.Position);
                        break;
                    }
                    _captured[t.FingerId] = hit;
                    _last[t.FingerId] = t.Position;
                    if (hit is Button b) b.Pressed = true;
                    else if (hit is TextField f) f.Focus();
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!_captured.TryGetValue(t.FingerId, out var held)) break;
                    if (held is Button hb) hb.Pressed = hb.Hit(t.Position);
                    _last[t.FingerId] = t.Position;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (!_captured.TryGetValue(t.FingerId, out var done)) break;
                    _captured.Remove(t.FingerId);
                    _last.Remove(t.FingerId);
                    if (done is Button db)
                    {
                        db.Pressed = false;
                        if (t.Phase == TouchPhase.Ended && db.Hit(t.Position) && !db.Object.IsDestroyed) Press(db);
                    }
                    break;
            }
        }

        // A button whose object went away lets go of its finger.
        _released.Clear();
        foreach (var (id, c) in _captured)
            if (c.Object.IsDestroyed || !c.Object.Active) _released.Add(id);
        foreach (var id in _released) _captured.Remove(id);

        // Fingers that went down on a dialog's backdrop are the dialog's: the puzzles under it
        // see neither them nor their end.
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began && OnBlocker(t.Position)) _blocked.Add(t.FingerId);
        if (_blocked.Count > 0)
        {
            _released.Clear();
            foreach (var t in input.Touches)
                if (_blocked.Contains(t.FingerId) && t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _released.Add(t.FingerId);
            foreach (var id in _blocked) input.Hide(id);
            foreach (var id in _released) _blocked.Remove(id);
        }

        if (input.Back) PressBack();

        var typed = input.TypedBuffer;
        if (typed.Length > 0 && input.Focus is { } field && !field.Object.IsDestroyed && field.Object.Active)
        {
            var heldStore = _engine.Store;
            heldStore.BeginOperation();
            try
            {
                for (int i = 0; i < typed.Length; i++) field.Type(typed[i]);
            }
            catch (Exception e) { _engine.Fault(e, field, "typing into the field"); }
            finally { heldStore.EndOperation(); }
        }

        // After the typing: Enter that gives a field the keys does not also answer in it.
        Focus.Handle(input.Navigation, touched);
    }

    /// <summary>
    /// After the components' frame: each strip follows the fingers that went down on it, except
    /// one a component claimed (it picked an item off the strip with it), which the strip lets
    /// go of for good. A switch of a strip's scrolling made in this frame holds for this frame.
    /// </summary>
    public void Scroll()
    {
        var input = _engine.Input;
        if (_strips.Count > 0)
        {
            // A finger that no longer shows (a dialog took it) is let go of.
            _gone.Clear();
            foreach (var id in _strips.Keys)
                if (!input.Has(id)) _gone.Add(id);
            foreach (var t in input.Touches)
            {
                if (!_strips.TryGetValue(t.FingerId, out var held)) continue;
                var strip = held.Strip;
                bool yields = input.IsClaimed(t.FingerId) || strip.Object.IsDestroyed || !strip.Object.Active;
                if (yields || t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _gone.Add(t.FingerId);
                else _strips[t.FingerId] = (strip, t.Position);
                if (yields || t.Phase == TouchPhase.Canceled) continue;
                try { strip.ScrollBy(t.Position.X - held.Last.X); }
                catch (Exception e)
                {
                    // A strip a component set up wrong lets go of the finger: one fault, not one a frame.
                    _engine.Fault(e, strip, "scrolling");
                    _gone.Add(t.FingerId);
                }
            }
            foreach (var id in _gone) _strips.Remove(id);
        }
        input.EndClaims();
    }

    private Component? TopmostAt(Vector2 p)
    {
        var list = _engine.World.DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var o = list[i];
            if (!o.Active) continue;
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Button b when b.Hit(p):
                        return b;
                    case TextField f when o.Covers(p):
                        return f;
                    case ScrollView s when o.Covers(p):
                        return s;
                }
            }
        }
        return null;
    }

    /// <summary>The back key presses the topmost shown button marked as a way back.</summary>
    private void PressBack()
    {
        var list = _engine.World.DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var o = list[i];
            if (!o.Active || o.Get<backKey>() == null || o.Get<Button>() is not { } b) continue;
            Press(b);
            return;
        }
    }

    /// <summary>A button's call, as one action of the store's.</summary>
    private void Press(Button b)
    {
        var heldStore = _engine.Store;
        heldStore.BeginOperation();
        try { b.Click(); }
        catch (Exception e) { _engine.Fault(e, b, "the button " + b.Call); }
        finally { heldStore.EndOperation(); }
    }

    private bool OnBlocker(Vector2 p)
    {
        var list = _engine.World.DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].BlocksTouches && list[i].Active && list[i].Covers(p)) return true;
        return false;
    }

}
