using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 22": set the dial to 5. The picture that carries the collider follows touch 0 for as
/// long as that finger is inside it, so it can be pushed aside; where it ends up does not count.
/// A wrong number changes nothing; the submit button shrugs and the pond answers: the rock rocks,
/// a tail flips out and the sleeper under it snorts a gush of bubbles. The right number ends on
/// the fifth fish in sight and awake: a rock still lying on it is pushed aside in the same press.
/// </summary>
public sealed class level22 : NumberDial
{
    public BoxArea collider = null!;
    public SceneObject? submitButton;
    public AnimationPlayer? gush;
    public SceneObject? hiddenFish;
    public SceneObject? asleep;
    public SceneObject? awake;
    public SceneObject? wokenNote;

    // Where a rock left on the fish is pushed to: clear of it and of the other fish.
    private static readonly System.Numerics.Vector2 Aside = new(450, 1160);

    protected override void Update()
    {
        if (!Input.TryGetFirstTouch(out var t)) return;
        if (collider.ContainsPoint(t.Position)) collider.Object.Position = At(t.Position);
    }

    public override void submit()
    {
        if (i == 5)
        {
            if (hiddenFish != null && collider.ContainsPoint(new System.Numerics.Vector2(hiddenFish.Position.X, hiddenFish.Position.Y))) collider.Object.Position = At(Aside);
            asleep?.SetActive(false);
            awake?.SetActive(true);
            wokenNote?.SetActive(true);
            completeLevel(22);
        }
        else
        {
            NothingHappened(submitButton);
            gush?.Play();
        }
    }
}
