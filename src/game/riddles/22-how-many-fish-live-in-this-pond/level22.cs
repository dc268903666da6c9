using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 22": set the dial to 5. The picture that carries the collider follows touch 0 for as
/// long as that finger is inside it, so it can be pushed aside; where it ends up does not count.
/// A wrong number changes nothing; the submit button shrugs.
/// </summary>
public sealed class level22 : NumberDial
{
    public BoxArea collider = null!;
    public SceneObject? submitButton;

    protected override void Update()
    {
        if (!Input.TryGetFirstTouch(out var t)) return;
        if (collider.ContainsPoint(t.Position)) collider.Object.Position = At(t.Position);
    }

    public override void submit()
    {
        if (i == 5) completeLevel(22);
        else NothingHappened(submitButton);
    }
}
