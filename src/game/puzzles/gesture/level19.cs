using Trickbox.Platform;

namespace Trickbox.Game;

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
