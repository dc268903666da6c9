using Trickbox.Platform;

namespace Trickbox.Game;

// The tap levels: the picture that answers the riddle is a button bound to the level's one
// operation. The other pictures shrug at a tap and change nothing. Each press starts its own
// completion; the first to end loads the next scene, which ends the others.

/// <summary>"Level 16": the right picture shows the tick, and a second later the level is done.</summary>
public sealed class level16 : GameComponent
{
    public SceneObject tick = null!;

    protected override void Start() => tick.SetActive(false);

    public void correctLevel16()
    {
        tick.SetActive(true);
        CompleteLevelAfter(1.0f, 16);
    }
}

/// <summary>"Level 18": the odd one out completes the level at once.</summary>
public sealed class level18 : GameComponent
{
    public void correctLevel18() => completeLevel(18);
}

/// <summary>"Level 20": the right door shows the arrow, and a second later the level is done.</summary>
public sealed class level20 : GameComponent
{
    public SceneObject arrow = null!;

    protected override void Start() => arrow.SetActive(false);

    public void correctLevel20()
    {
        arrow.SetActive(true);
        CompleteLevelAfter(1.0f, 20);
    }
}

/// <summary>"Level 25": the right picture completes the level at once.</summary>
public sealed class level25 : GameComponent
{
    public void submit() => completeLevel(25);
}

/// <summary>"Level 27": the right picture is answered by a second of stillness, then the level is done.</summary>
public sealed class level27 : GameComponent
{
    public void correctLevel27() => CompleteLevelAfter(1.0f, 27);
}
