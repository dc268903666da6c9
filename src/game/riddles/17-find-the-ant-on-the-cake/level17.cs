using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 17": spread two fingers anywhere. Past 1.5 times the starting distance the first
/// close-up shows, past 3 times the second, and the level is solved in that same frame.
/// </summary>
public sealed class level17 : TwoFingerPuzzle
{
    private const float LensAt = 1.5f, CloseUpAt = 3f;
    // How much bigger the ant in the lens gets on the way from the first close-up to the second.
    private const float LensGrowth = 0.9f;

    public SceneObject objectGame = null!;
    public SceneObject objectGame2 = null!;

    /// <summary>The ant in the lens: it grows as the fingers go on spreading, so the zoom is seen working.</summary>
    public SceneObject? lensAnt;

    private Vector2 _lensAntRest;

    protected override int Way => 1;

    protected override void Start()
    {
        if (lensAnt != null) _lensAntRest = lensAnt.LocalScale;
    }

    protected override void Test()
    {
        if (SpreadBeyond(LensAt)) Show(objectGame2);
        if (lensAnt != null && objectGame2.ActiveSelf)
        {
            float k = Math.Clamp((Spread - LensAt) / (CloseUpAt - LensAt), 0, 1);
            lensAnt.LocalScale = _lensAntRest * (1 + LensGrowth * k);
        }
        if (SpreadBeyond(CloseUpAt))
        {
            Show(objectGame);
            completeLevel(17);
        }
    }
}
