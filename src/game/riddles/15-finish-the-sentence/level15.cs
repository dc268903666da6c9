using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 15": the question's own "?" is the mark the note is missing. The pen can be carried
/// anywhere and never helps. The mark on its place completes the level at once.
/// Each wrong drop answers: the pen says it writes nothing (<see cref="penNote"/>), the mark let
/// go anywhere but its place says where it belongs (<see cref="markNote"/>); the word bubble
/// shows over the item where it lies. A pen left lying on the note is put back beside it once
/// the mark is in, so the finished sentence is seen whole.
/// </summary>
public sealed class level15 : DragCore
{
    public BoxArea mark = null!;
    public BoxArea pen = null!;
    public BoxArea markChecker = null!;

    /// <summary>What the pen and the mark say when let go in vain; scene data may leave them out.</summary>
    public SceneObject? penNote;
    public SceneObject? markNote;

    /// <summary>The note, which the pen must not be left covering when the sentence is finished.</summary>
    public BoxArea? card;

    /// <summary>How far above the item its word bubble shows.</summary>
    public const float NoteAbove = 150;

    private Vector3 _penHome;

    protected override void Define()
    {
        Items(mark, pen);
        Targets(markChecker, null);
        _penHome = pen.Object.Position;
    }

    protected override void Drop(Vector2 p, BoxArea? held) => DropOnOwnTargets(p);

    protected override void OnMissed(BoxArea item)
    {
        base.OnMissed(item);
        var (say, other) = item == pen ? (penNote, markNote) : (markNote, penNote);
        other?.SetActive(false);
        if (say == null) return;
        var at = item.Object.Position;
        float half = say.Size.X / 2 + 20;
        say.Position = new Vector3(Math.Clamp(at.X, half, 1080 - half), Math.Max(at.Y - NoteAbove, 520), 0);
        ShowFor(say, shrugNote.Seconds);
    }

    protected override void CheckSuccess()
    {
        if (!Placed(mark)) return;
        penNote?.SetActive(false);
        markNote?.SetActive(false);
        if (card != null && pen.Bounds.Intersects(card.Bounds)) pen.Object.Position = _penHome;
        completeLevel(15);
    }
}
