using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 19": pull the held candy and kid apart to more than 1.5 times where they started; the
/// level is solved in that frame.
/// </summary>
public sealed class level19 : CandyAndKidPuzzle
{
    protected override void Test()
    {
        if (SpreadBeyond(1.5f)) completeLevel(19);
    }
}
