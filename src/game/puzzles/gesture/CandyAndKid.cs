using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// Levels 19 and 21: one finger holds the candy, the other the kid. Nothing is measured until
/// both are held; from then on any two fingers carry them, the candy going to whichever finger
/// is on it this frame.
/// </summary>
public abstract class CandyAndKidPuzzle : TwoFingerPuzzle
{
    public BoxArea candy = null!;
    public BoxArea kid = null!;
    public SceneObject objectGame = null!;

    protected override Gate Admit(Vector2 touch0, Vector2 touch1)
    {
        bool held = (candy.ContainsPoint(touch0) || candy.ContainsPoint(touch1))
                 && (kid.ContainsPoint(touch1) || kid.ContainsPoint(touch0));
        return held ? Gate.Open : Gate.Closed;
    }

    protected override void Follow(Vector2 touch0, Vector2 touch1)
    {
        if (candy.ContainsPoint(touch0))
        {
            candy.Object.Position = At(touch0);
            kid.Object.Position = At(touch1);
        }
        else
        {
            candy.Object.Position = At(touch1);
            kid.Object.Position = At(touch0);
        }
    }
}

/// <summary>"Level 19": pull the held candy and kid apart to 1.5 times where they started.</summary>
public sealed class level19 : CandyAndKidPuzzle
{
    protected override void Test()
    {
        if (!SpreadBeyond(1.5f)) return;
        // The success picture; the level's rule itself never looks at it.
        Show(objectGame);
        CompleteAfterReveal(19);
    }
}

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
