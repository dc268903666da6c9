using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 26": pinch the phone small. Below 0.75 times the starting distance it is half its
/// size, below 0.15 times half of that again, and the level is solved in that same frame.
/// </summary>
public sealed class level26 : TwoFingerPuzzle
{
    public SceneObject phone = null!;

    /// <summary>Where the phone, once small enough, is seen to sit: the solved picture.</summary>
    public SceneObject? pocket;

    // Each step halves the size the phone had when the scene began. Halving again in every
    // frame the pinch holds would shrink it to nothing within a few frames, long before the
    // fingers are done, and leave the player nothing to look at. A smaller step once reached
    // stays: fingers opening again never make the phone grow back.
    private Vector2 startScale;
    private bool scaleKnown;
    private int halvings;

    protected override int Way => -1;

    protected override void Test()
    {
        if (!scaleKnown)
        {
            startScale = phone.LocalScale;
            scaleKnown = true;
        }
        if (PinchedBelow(0.75f)) Shrink(1);
        bool fits = PinchedBelow(0.15f);
        if (fits) Shrink(2);
        // Every frame, so a wobble that began at a bigger size ends at the size reached since;
        // and before completing, so the last frame drawn shows the phone at its smallest.
        if (halvings > 0) phone.LocalScale = startScale * (halvings == 1 ? 0.5f : 0.25f);
        if (fits)
        {
            // Upright and half sunk into the pocket, so the last frame says "it fits".
            if (pocket != null)
            {
                phone.Position = pocket.Position + new Vector3(0, -80, 0);
                phone.Rotation = 0;
            }
            completeLevel(26);
        }
    }

    private void Shrink(int times)
    {
        // Each new size gets its little pop; staying at it is quiet.
        if (times <= halvings) return;
        halvings = times;
        Sounds.Play("pop");
    }
}
