using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 15": the question's own "?" is the mark the note is missing. The pen can be carried
/// anywhere and never helps. With the mark on its place the note cheers (the clip on this
/// object, if the scene gives it one) and the level completes a moment later.
/// </summary>
public sealed class level15 : DragCore
{
    public BoxArea mark = null!;
    public BoxArea pen = null!;
    public BoxArea markChecker = null!;

    /// <summary>How long the cheer shows before the level moves on.</summary>
    public const float CheerSeconds = 1.2f;

    private bool _cheering;

    protected override void Define()
    {
        Items(mark, pen);
        Targets(markChecker, null);
    }

    protected override void Drop(Vector2 p, BoxArea? held) => DropOnOwnTargets(p);

    protected override void CheckSuccess()
    {
        if (!Placed(mark) || _cheering) return;
        _cheering = true;
        Get<AnimationPlayer>()?.Play();
        CompleteLevelAfter(CheerSeconds, 15);
    }
}
