using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A wrong picture that says why it is wrong: it shrugs, and its note, `why` (a word bubble, or the
/// picture caught in the act) shows for a moment beside it. A second tap keeps the note up
/// for the whole time again.
/// </summary>
public sealed class shrugNote : GameComponent
{
    public const float Seconds = 1.8f;

    public SceneObject why = null!;
    private float _left;

    protected override void Start() => why.SetActive(false);

    public void play()
    {
        NothingHappened(Object);
        why.SetActive(true);
        _left = Seconds;
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) why.SetActive(false);
    }
}
