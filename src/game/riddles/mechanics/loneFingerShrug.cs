using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The answer to a lone finger on a two-finger riddle's picture: a finger that went down on the
/// area alone and comes up again without a second finger having joined it makes the object
/// shrug. It waits for the lift, so a finger held while the other one comes is not told off.
/// It changes nothing of the puzzle; it only says "not like that".
/// </summary>
public sealed class loneFingerShrug : GameComponent
{
    public BoxArea area = null!;

    private bool _watching;
    private long _finger;

    protected override void Update()
    {
        int count = Input.TouchCount;
        if (count != 1)
        {
            _watching = false;
            return;
        }
        var t = Input.GetTouch(0);
        if (t.Phase == TouchPhase.Began)
        {
            _watching = area.ContainsPoint(t.Position);
            _finger = t.FingerId;
        }
        else if (_watching && t.FingerId == _finger && t.Phase == TouchPhase.Ended)
        {
            _watching = false;
            NothingHappened(area.Object);
        }
    }
}
