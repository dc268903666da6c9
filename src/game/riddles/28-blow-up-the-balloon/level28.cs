using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 28": spread two fingers, one of them on the flat balloon. Any spread past the
/// starting distance shows it half blown up; past 2.5 times it is full, and a routine completes
/// the level a second later. Until a finger is on the balloon the starting distance is measured
/// again in every frame.
/// </summary>
public sealed class level28 : TwoFingerPuzzle
{
    public BoxArea objectGame = null!;
    public BoxArea after = null!;
    public BoxArea after2 = null!;

    protected override Gate Admit(Vector2 touch0, Vector2 touch1) =>
        objectGame.ContainsPoint(touch0) || objectGame.ContainsPoint(touch1) ? Gate.Open : Gate.Remeasure;

    protected override int Way => 1;

    // The component sits on the backdrop; the balloon on show is what answers.
    protected override SceneObject? WrongWayAnswer => objectGame.Object.Active ? objectGame.Object : after2.Object;

    protected override void Test()
    {
        if (SpreadBeyond(1f))
        {
            Hide(objectGame.Object);
            Show(after2.Object);
        }
        if (SpreadBeyond(2.5f))
        {
            Hide(after2.Object);
            Show(after.Object);
            // One more completion routine in every frame this holds, as wait() would give; the
            // pooled one allocates nothing.
            CompleteLevelAfter(RevealSeconds, 28);
        }
    }

    public IEnumerator<Wait> wait() => CompleteLater(28);

    public void correctLevel28() => StartRoutine(wait());
}
