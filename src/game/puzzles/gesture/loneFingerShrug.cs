using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The answer to a lone finger on a two-finger riddle's picture: a finger that goes down on the
/// area while no other finger is down makes the object shrug. It changes nothing of the puzzle;
/// it only says "not like that".
/// </summary>
public sealed class loneFingerShrug : GameComponent
{
    public BoxArea area = null!;

    protected override void Update()
    {
        if (Input.TouchCount != 1) return;
        var t = Input.GetTouch(0);
        if (t.Phase == TouchPhase.Began && area.ContainsPoint(t.Position)) NothingHappened(area.Object);
    }
}
