using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 22": set the dial to 5. The picture that carries the collider follows touch 0 for as
/// long as that finger is inside it, so it can be pushed aside; where it ends up does not count.
/// </summary>
public sealed class level22 : NumberDial
{
    public BoxArea collider = null!;

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var p = Input.GetTouch(0).Position;
        if (collider.ContainsPoint(p)) collider.Object.Position = At(p);
    }

    public override void submit()
    {
        if (i == 5) completeLevel(22);
    }
}
