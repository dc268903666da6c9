using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 21": bring the held candy and kid together. Their boxes touching shows the success
/// and starts a routine that completes the level a second later, in every frame they touch.
/// </summary>
public sealed class level21 : CandyAndKidPuzzle
{
    protected override void Test()
    {
        if (!kid.Bounds.Intersects(candy.Bounds)) return;
        Show(objectGame);
        // One more completion routine in every frame this holds, as wait() would give; the
        // pooled one allocates nothing.
        CompleteLevelAfter(RevealSeconds, 21);
    }

    public IEnumerator<Wait> wait() => CompleteLater(21);

    public void correctLevel21() => StartRoutine(wait());
}
