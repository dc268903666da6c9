using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The drag-to-target mechanism every drag level shares. A level lists its items (in pick-up
/// priority order) and its targets once, at start, and says what differs: its drop test, its
/// placement actions and its success. The frame is always the same:
///
///   1. no finger down: nothing at all happens this frame;
///   2. touch 0 only; further fingers are ignored;
///   3. began: the touch is in progress; the first item under the finger (in priority order)
///      is picked up, its origin jumping to the finger at z 0 in this very frame;
///   4. any other phase while a touch is in progress: the held item follows the finger; with
///      nothing held the frame stops here, so a touch that began over nothing never drops;
///   5. ended: the touch is over and, if an item was held, the level's drop test runs with the
///      end point (the held item has already been moved there by step 4);
///   6. the success test, in every frame that gets this far.
///
/// A cancelled touch only drags: the item stays held and the next touch carries it on.
///
/// Per item the core keeps two flags: "picked" (set for the item picked up most recently,
/// cleared for the others at each pick-up, left alone by drags and drops) and "placed" (set
/// once the item lies on its target; it stays set until the scene ends). A level's own fields
/// for them are its item's name with B (picked) and C (placed): magnetB, magnetC.
/// </summary>
public abstract class DragCore : GameComponent
{
    /// <summary>The item being held, or empty.</summary>
    public BoxArea? last;

    // "No touch in progress": true until a touch begins and again once its end is handled;
    // the drag step runs only while it is false. The name is the one the levels share.
    private bool shouldChange = true;

    private BoxArea[] _items = [];
    private BoxArea?[] _targets = [];
    private bool[] _picked = [];
    private bool[] _placed = [];
    private bool _placedThisDrop;
    private int _heldOrder;
    private long _finger;
    private SceneObject? _raised;

    /// <summary>Draw order added to the held item so it is drawn above everything it passes.</summary>
    public const int HeldOrderLift = 1000;

    /// <summary>Names the items, in pick-up priority order, and their targets. Called once at start.</summary>
    protected abstract void Define();

    /// <summary>The level's drop test, with the point where touch 0 ended and the item held until then (never empty).</summary>
    protected abstract void Drop(Vector2 p, BoxArea? held);

    /// <summary>The level's success test and action; runs in every frame that reaches it.</summary>
    protected abstract void CheckSuccess();

    /// <summary>While false the level ignores touches altogether (a closed chest).</summary>
    protected virtual bool Awake => true;

    /// <summary>A touch began while the level was not awake: a place for a sign of why nothing moves.</summary>
    protected virtual void OnTouchWhileAsleep(Vector2 p) { }

    /// <summary>A prerequisite an item must meet before its target accepts it.</summary>
    protected virtual bool Ready(BoxArea item) => true;

    /// <summary>The placement action: runs right after the item's placed flag is set.</summary>
    protected virtual void OnPlaced(BoxArea item) { }

    /// <summary>The held item has followed the finger (once a frame while it is held).</summary>
    protected virtual void OnDragged(BoxArea item) { }

    /// <summary>
    /// A held item was let go and nothing was placed: it stays where it was dropped, and shrugs
    /// if scene data gave it a <see cref="shrug"/>, so the player sees the game heard them.
    /// </summary>
    protected virtual void OnMissed(BoxArea item) => NothingHappened(item.Object);

    /// <summary>An item has just been picked up.</summary>
    protected virtual void OnPickedUp(BoxArea item) => Sounds.Play("tap", 0.5f);

    protected void Items(params BoxArea[] inPriorityOrder)
    {
        _items = inPriorityOrder;
        _picked = new bool[inPriorityOrder.Length];
        _placed = new bool[inPriorityOrder.Length];
    }

    /// <summary>Each item's own target, in the order of the items; null for an item without one.</summary>
    protected void Targets(params BoxArea?[] inItemOrder) => _targets = inItemOrder;

    protected override void Start()
    {
        Define();
        if (_targets.Length != 0 && _targets.Length != _items.Length)
            throw new InvalidOperationException($"{GetType().Name}: {_items.Length} items but {_targets.Length} targets");
    }

    protected sealed override void Update()
    {
        if (!Input.TryGetFirstTouch(out var touch)) return;
        var p = touch.Position;
        _finger = touch.FingerId;
        if (!Awake)
        {
            if (touch.Phase == TouchPhase.Began) OnTouchWhileAsleep(p);
            return;
        }

        if (touch.Phase == TouchPhase.Began)
        {
            shouldChange = false;
            PickUp(p);
        }
        else if (!shouldChange)
        {
            if (last == null) return;
            int i = IndexOf(last);
            if (i >= 0 && _picked[i])
            {
                MoveTo(last, p);
                // A touch that took over an item held through a cancel carries it too.
                if (!Input.IsClaimed(_finger)) Input.Claim(_finger, last.Object);
                OnDragged(last);
            }
        }

        if (touch.Phase == TouchPhase.Ended)
        {
            var held = last;
            last = null;
            shouldChange = true;
            Lower();
            // An end with nothing in hand drops nothing. It happens when touch 0 passes to a
            // finger that went down while another held an item: that item was dropped already,
            // and must not be placed from wherever it lies.
            if (held != null)
            {
                _placedThisDrop = false;
                Drop(p, held);
                if (!_placedThisDrop) OnMissed(held);
            }
        }

        CheckSuccess();
    }

    /// <summary>Step 3: the first item in priority order under the finger is taken. A hidden item is never under it.</summary>
    protected virtual void PickUp(Vector2 p)
    {
        for (int i = 0; i < _items.Length; i++)
            if (_items[i].ContainsPoint(p))
            {
                Take(i, p);
                return;
            }
    }

    /// <summary>Picks item i up: it jumps to the finger, becomes the held item and the only one picked.</summary>
    protected void Take(int i, Vector2 p)
    {
        var item = _items[i];
        MoveTo(item, p);
        last = item;
        for (int k = 0; k < _picked.Length; k++) _picked[k] = k == i;
        // The finger is the item's now: a scroll strip under it does not scroll with it.
        Input.Claim(_finger, item.Object);
        Raise(item.Object);
        OnPickedUp(item);
    }

    /// <summary>Own target, every item tested: only the picked item can pass, once it is ready.</summary>
    protected void DropOnOwnTargets(Vector2 p)
    {
        for (int i = 0; i < _items.Length; i++)
        {
            var target = _targets[i];
            if (target != null && target.ContainsPoint(p) && _picked[i] && Ready(_items[i])) Place(i);
        }
    }

    /// <summary>First target decides: only the first target under the point counts, and only for its own item.</summary>
    protected void DropOnFirstTarget(Vector2 p)
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target == null || !target.ContainsPoint(p)) continue;
            if (_picked[i] && Ready(_items[i])) Place(i);
            return;
        }
    }

    /// <summary>One target for every item: the first picked item in priority order goes in.</summary>
    protected void DropOnSharedTarget(Vector2 p, BoxArea target)
    {
        if (!target.ContainsPoint(p)) return;
        for (int i = 0; i < _items.Length; i++)
            if (_picked[i])
            {
                if (Ready(_items[i])) Place(i);
                return;
            }
    }

    /// <summary>Marks item i placed and runs the level's placement action.</summary>
    protected void Place(int i)
    {
        _placed[i] = true;
        _placedThisDrop = true;
        OnPlaced(_items[i]);
    }

    protected void Place(BoxArea item)
    {
        int i = IndexOf(item);
        if (i >= 0) Place(i);
    }

    /// <summary>The item is the one picked up most recently (its B field).</summary>
    protected bool Picked(BoxArea item)
    {
        int i = IndexOf(item);
        return i >= 0 && _picked[i];
    }

    /// <summary>The item has been placed on its target (its C field).</summary>
    protected bool Placed(BoxArea item)
    {
        int i = IndexOf(item);
        return i >= 0 && _placed[i];
    }

    protected bool AllPlaced()
    {
        foreach (var c in _placed)
            if (!c) return false;
        return _placed.Length > 0;
    }

    protected int ItemCount => _items.Length;
    protected BoxArea ItemAt(int i) => _items[i];

    protected int IndexOf(BoxArea item)
    {
        for (int i = 0; i < _items.Length; i++)
            if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    protected static void MoveTo(BoxArea item, Vector2 p) => item.Object.Position = new Vector3(p.X, p.Y, 0);

    protected static void Hide(BoxArea item) => item.Object.SetActive(false);

    private void Raise(SceneObject o)
    {
        Lower();
        _raised = o;
        _heldOrder = o.Order;
        o.Order = _heldOrder + HeldOrderLift;
    }

    private void Lower()
    {
        if (_raised == null) return;
        _raised.Order = _heldOrder;
        _raised = null;
    }
}
