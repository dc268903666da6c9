using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// What every mechanic of a riddle pack shares: how it answers a move that does nothing (the
/// object's shrug and the riddle's "why" bubble), a wrong answer (the cross), and being solved
/// (the win picture and clip, then its own level done). A pack's riddle is the level its scene
/// is, so no number is given in data.
/// </summary>
public abstract class PackRiddle : GameComponent
{
    /// <summary>The word bubble that says why a move did nothing.</summary>
    public SceneObject? why;
    /// <summary>The mark shown for a second at a wrong answer.</summary>
    public SceneObject? wrong;
    /// <summary>Shown the moment the riddle is solved.</summary>
    public SceneObject? win;
    /// <summary>Played the moment the riddle is solved.</summary>
    public AnimationPlayer? reveal;
    [Within(0, 10)] public float winAfter = PackOutcome.WinAfter;

    protected bool Solved { get; private set; }

    protected override void Start()
    {
        PackOutcome.Begin(why, wrong, win);
        Begin();
    }

    /// <summary>The mechanic's own start, after the common pictures are put away.</summary>
    protected virtual void Begin() { }

    protected void Solve()
    {
        if (Solved) return;
        Solved = true;
        SolvePack(win, reveal, winAfter);
    }

    /// <summary>Nothing happened: <paramref name="on"/> shrugs and the bubble says why.</summary>
    protected void Shrug(SceneObject? on) => ShrugPack(on, why);

    /// <summary>A wrong answer: the cross, and the shrug with its bubble.</summary>
    protected void Wrong(SceneObject? on) => WrongPack(on, wrong, why);
}

/// <summary>The common answers of the pack mechanics, for those built on another mechanism (the drag core, the two-finger tracker).</summary>
public static class PackOutcome
{
    /// <summary>How long a solved riddle stays up before "Next Level", unless its scene says otherwise.</summary>
    public const float WinAfter = 1.2f;
    public const float WrongSeconds = 1f;

    public static void Begin(SceneObject? why, SceneObject? wrong, SceneObject? win)
    {
        why?.SetActive(false);
        wrong?.SetActive(false);
        win?.SetActive(false);
    }
}

public abstract partial class GameComponent
{
    /// <summary>A pack's riddle is solved: its pictures show, its clip plays, and its own level completes a moment later.</summary>
    protected void SolvePack(SceneObject? win, AnimationPlayer? reveal, float after)
    {
        win?.SetActive(true);
        reveal?.Play();
        Sounds.Play("success");
        if (levelNumberOf(Scenes.Active) is { } level) CompleteLevelAfter(after, level);
        else Log.Warn($"\"{Scenes.Active}\" is not a level, so its riddle completes nothing");
    }

    protected void ShrugPack(SceneObject? on, SceneObject? why)
    {
        NothingHappened(on);
        if (why != null) ShowFor(why, shrugNote.Seconds);
    }

    protected void WrongPack(SceneObject? on, SceneObject? wrong, SceneObject? why)
    {
        Sounds.Play("wrong");
        if (wrong != null) ShowFor(wrong, PackOutcome.WrongSeconds);
        ShrugPack(on, why);
    }
}
