using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 24": set the dial to 1. Any other number changes nothing: the submit button shakes its
/// head, the egg shakes its head with it (so the glass does too, the other way round), and the
/// egg says so while the glass says it backwards: a 2 hears "look closer", anything else "count
/// again". The right number ends on the egg saying "Just me!", and the glass saying it backwards.
/// </summary>
public sealed class level24 : NumberDial
{
    public SceneObject? submitButton;
    public SceneObject? justMe;
    public SceneObject? justMeBack;
    public SceneObject? egg;
    /// <summary>What the egg and the glass say to a 2: the two eggs are one and its reflection.</summary>
    public SceneObject? lookAgain;
    /// <summary>What they say to any other wrong number.</summary>
    public SceneObject? countAgain;

    private readonly WordBubble _said = new();

    protected override void Start()
    {
        lookAgain?.SetActive(false);
        countAgain?.SetActive(false);
    }

    public override void submit()
    {
        if (i == 1)
        {
            _said.Hush();
            justMe?.SetActive(true);
            justMeBack?.SetActive(true);
            completeLevel(24);
            return;
        }
        NothingHappened(submitButton);
        NothingHappened(egg);
        egg?.Get<mirrorEgg>()?.Hush();
        _said.Show(i == 2 ? lookAgain : countAgain);
    }

    protected override void Update() => _said.Tick(Time.DeltaTime);
}
