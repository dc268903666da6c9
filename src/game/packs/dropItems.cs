using System.Numerics;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// A pack's drag riddle on the drag core: items dropped onto targets, all of them, any one, or
/// all in the order listed. Decoys can be dragged but belong nowhere: one dropped on a target is
/// answered by that target's shrug and the bubble. A miss leaves the item where it was let go,
/// shrugging; a placed item snaps onto its target, disappears or stays, and is not taken again.
/// </summary>
public sealed class dropItems : DragCore, IChecksFields
{
    public const int MaxItems = 12;

    [Items(1, MaxItems)] public BoxArea[] items = [];
    [Items(1, MaxItems)] public BoxArea[] targets = [];
    [Items(0, MaxItems)] public BoxArea[]? decoys;
    [OneOf("all", "any", "inOrder")] public string need = "all";
    [OneOf("snap", "hide", "stay")] public string placed = "snap";

    public SceneObject? why;
    public SceneObject? wrong;
    public SceneObject? win;
    public AnimationPlayer? reveal;
    [Within(0, 10)] public float winAfter = PackOutcome.WinAfter;

    private int _placedCount;
    private bool _solved;
    private Vector3[] _decoyHomes = [];

    public static void CheckFields(JNode c, Action<JNode, string, string> problem)
    {
        if (c["items"] is { Kind: JKind.Array } i && c["targets"] is { Kind: JKind.Array } t && t.Items.Count != 1 && t.Items.Count != i.Items.Count)
            problem(t, "targets", $"give one target for each of the {i.Items.Count} items, or one for all of them; not {t.Items.Count}");
    }

    protected override void Define()
    {
        PackOutcome.Begin(why, wrong, win);
        var all = new BoxArea[items.Length + (decoys?.Length ?? 0)];
        var own = new BoxArea?[all.Length];
        for (int k = 0; k < all.Length; k++)
        {
            all[k] = k < items.Length ? items[k] : decoys![k - items.Length];
            own[k] = k < items.Length ? targets[targets.Length == 1 ? 0 : k] : null;
        }
        Items(all);
        Targets(own);
        _decoyHomes = new Vector3[decoys?.Length ?? 0];
        for (int k = 0; k < _decoyHomes.Length; k++) _decoyHomes[k] = decoys![k].Object.Position;
    }

    // A placed item is done with: the finger takes the next item under it.
    protected override void PickUp(Vector2 p)
    {
        for (int k = 0; k < ItemCount; k++)
            if (!Placed(ItemAt(k)) && ItemAt(k).ContainsPoint(p))
            {
                Take(k, p);
                return;
            }
    }

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        int k = IndexOf(held!);
        if (k >= items.Length)
        {
            foreach (var t in targets)
                if (t.ContainsPoint(p))
                {
                    // Turned away, it goes back where it was: it is not what the target wants.
                    held!.Object.Position = _decoyHomes[k - items.Length];
                    ShrugPack(t.Object, why);
                    return;
                }
            return;
        }
        var target = targets[targets.Length == 1 ? 0 : k];
        if (!target.ContainsPoint(p)) return;
        // Its turn has not come: the item is turned away, and the bubble says why.
        if (need == "inOrder" && k != _placedCount)
        {
            ShrugPack(held!.Object, why);
            return;
        }
        Place(k);
    }

    // A decoy dropped on a target has been answered by the target; anywhere else it shrugs itself.
    protected override void OnMissed(BoxArea item)
    {
        int k = IndexOf(item);
        if (k >= items.Length && item.Object.Position == _decoyHomes[k - items.Length]) return;
        base.OnMissed(item);
    }

    protected override void OnPlaced(BoxArea item)
    {
        _placedCount++;
        Sounds.Play("tap");
        var target = targets[targets.Length == 1 ? 0 : IndexOf(item)];
        if (placed == "snap") item.Object.Position = target.Bounds.Center with { Z = 0 };
        else if (placed == "hide") Hide(item);
    }

    protected override void CheckSuccess()
    {
        if (_solved || _placedCount < (need == "any" ? 1 : items.Length)) return;
        _solved = true;
        SolvePack(win, reveal, winAfter);
    }
}
