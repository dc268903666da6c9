using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 17": spread two fingers anywhere. Past 1.5 times the starting distance the first
/// close-up shows, past 3 times the second, and the level is solved in that same frame.
/// </summary>
public sealed class level17 : TwoFingerPuzzle
{
    public SceneObject objectGame = null!;
    public SceneObject objectGame2 = null!;

    protected override int Way => 1;

    protected override void Test()
    {
        if (SpreadBeyond(1.5f)) Show(objectGame2);
        if (SpreadBeyond(3f))
        {
            Show(objectGame);
            completeLevel(17);
        }
    }
}
