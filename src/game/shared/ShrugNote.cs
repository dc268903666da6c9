using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A wrong picture that says why it is wrong: it shrugs, and its note, `why` (a word bubble, or the
/// picture caught in the act) shows for a moment beside it. A second tap keeps the note up
/// for the whole time again. One note of the scene's shows at a time: a new one hides the others'.
/// </summary>
public sealed class shrugNote : GameComponent
{
    public const float Seconds = 1.8f;

    public SceneObject why = null!;
    /// <summary>How long the note stays up, for a clue too long to read in the usual moment; 0 for <see cref="Seconds"/>.</summary>
    public float seconds;
    private readonly WordBubble _bubble = new();

    protected override void Start() => why.SetActive(false);

    public void play()
    {
        NothingHappened(Object);
        // One note at a time: this one shows again from the start, for its whole time.
        HushAll(Object);
        _bubble.Show(why, seconds > 0 ? seconds : Seconds);
    }

    /// <summary>Hides every note of the scene that <paramref name="inScene"/> is in (a riddle solved speaks with its own answer).</summary>
    public static void HushAll(SceneObject inScene)
    {
        foreach (var c in inScene.World?.AllComponents ?? [])
            if (c is shrugNote note) note._bubble.Hush();
    }

    protected override void Update() => _bubble.Tick(Time.DeltaTime);
}

/// <summary>
/// A word bubble that stays up for a while, for the riddles that say why a move did nothing:
/// one at a time (a new one hides the one before), and shown again, it stays the whole time
/// again. Its owner ticks it once a frame.
/// </summary>
public sealed class WordBubble
{
    private SceneObject? _shown;
    private float _left;

    public void Show(SceneObject? note, float seconds = shrugNote.Seconds)
    {
        if (_shown != null && _shown != note) _shown.SetActive(false);
        _shown = note;
        if (note == null) return;
        note.SetActive(true);
        _left = seconds;
    }

    public void Hush() => Show(null);

    public void Tick(float dt)
    {
        if (_shown == null) return;
        _left -= dt;
        if (_left > 0) return;
        _shown.SetActive(false);
        _shown = null;
    }
}
