using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 2": six items into the one target on this component's own object, but only once the
/// chest has been opened. While the last item, <c>themall2</c>, is dragged the shelf stops
/// scrolling; once the other five are in and nothing is held it scrolls again.
/// </summary>
public sealed class drag_level2 : DragCore
{
    public BoxArea bear = null!;
    public BoxArea magnet = null!;
    public BoxArea triangle = null!;
    public BoxArea ball = null!;
    public BoxArea themall1 = null!;
    public BoxArea themall2 = null!;
    public ScrollView scroll = null!;
    /// <summary>Where a toy taken off the shelf is put, so the shelf's scrolling no longer carries it.</summary>
    public SceneObject? room;
    /// <summary>What the shut chest says when a toy is tried before it is opened; scene data may leave it out.</summary>
    public SceneObject? openFirst;
    /// <summary>
    /// What the chest says once the four toys are in and it is still not full: how many things
    /// are missing, never which. Shown while nothing is carried; scene data may leave them out.
    /// </summary>
    public SceneObject? twoToGo;
    public SceneObject? oneToGo;

    public const float OpenFirstSeconds = 1.6f;

    private bool chestOpen;

    public void openChest() => chestOpen = true;

    protected override bool Awake => chestOpen;

    protected override void Define() => Items(bear, magnet, triangle, ball, themall1, themall2);

    protected override void OnPickedUp(BoxArea item)
    {
        base.OnPickedUp(item);
        if (room == null || item.Object.Parent == room) return;
        var at = item.Object.Position;
        room.AddChild(item.Object);
        item.Object.Position = at;
    }

    protected override void OnDragged(BoxArea item)
    {
        if (item == themall2) scroll.Horizontal = false;
    }

    protected override void Drop(Vector2 p, BoxArea? held)
    {
        // The shared target is looked up at the drop: the area on this object.
        if (Get<BoxArea>() is { } target) DropOnSharedTarget(p, target);
    }

    protected override void OnPlaced(BoxArea item)
    {
        Hide(item);
        Sounds.Play("pop");
    }

    // While the chest is shut a toy under the finger does not move, and the shelf does not slide
    // away under it either: the finger is the chest's, which shrugs and says to open it first.
    protected override void OnTouchWhileAsleep(Vector2 p)
    {
        for (int i = 0; i < ItemCount; i++)
            if (ItemAt(i).ContainsPoint(p))
            {
                if (Input.TryGetFirstTouch(out var t)) Input.Claim(t.FingerId);
                NothingHappened(Object);
                if (openFirst != null) ShowFor(openFirst, OpenFirstSeconds);
                return;
            }
    }

    protected override void CheckSuccess()
    {
        if (AllPlaced()) completeLevel(2);
        if (Placed(bear) && Placed(magnet) && Placed(triangle) && Placed(ball) && Placed(themall1) && last == null)
            scroll.Horizontal = true;
        ShowWhatIsMissing();
    }

    private void ShowWhatIsMissing()
    {
        bool toysIn = Placed(bear) && Placed(magnet) && Placed(triangle) && Placed(ball);
        int missing = (Placed(themall1) ? 0 : 1) + (Placed(themall2) ? 0 : 1);
        bool say = toysIn && last == null;
        twoToGo?.SetActive(say && missing == 2);
        oneToGo?.SetActive(say && missing == 1);
    }
}
