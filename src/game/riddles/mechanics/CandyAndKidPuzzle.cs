using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// Levels 19 and 21: one finger holds the candy, the other the kid. Nothing is measured until
/// both are held; from then on any two fingers carry them: the candy goes to touch 0 when touch 0
/// is on it this frame, else to touch 1, and the kid to the other finger.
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
