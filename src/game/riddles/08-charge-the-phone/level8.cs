using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 8": the dock and the plug touched at the same time, by two fingers, plays the clip;
/// the clip's event completes the level. Only the first two touches count.
/// </summary>
public sealed class level8 : GameComponent
{
    public BoxArea dock = null!;
    public BoxArea plug = null!;
    public AnimationPlayer animation = null!;

    protected override void Update()
    {
        if (Input.TouchCount < 2) return;
        var t0 = Input.GetTouch(0).Position3;
        var t1 = Input.GetTouch(1).Position3;
        var dockBox = dock.Bounds;
        if (!dockBox.Contains(t0) && !dockBox.Contains(t1)) return;
        var plugBox = plug.Bounds;
        if (plugBox.Contains(t0) || plugBox.Contains(t1)) animation.Play();
    }

    public void playAnimation() => completeLevel(8);
}

/// <summary>
/// "Level 8"'s tell: a lone finger on the plug pushes the dock away for a moment, as a plug
/// pushed at a loose dock would, and the dock calls out (<see cref="why"/>), so the player sees
/// that the dock wants holding still.
/// </summary>
public sealed class shyDock : GameComponent
{
    public BoxArea plug = null!;
    public AnimationPlayer slide = null!;

    /// <summary>What the dock says as it skids away; scene data may leave it out.</summary>
    public SceneObject? why;

    private readonly WordBubble _bubble = new();

    protected override void Start() => why?.SetActive(false);

    protected override void Update()
    {
        _bubble.Tick(Time.DeltaTime);
        if (Input.TouchCount != 1) return;
        var t = Input.GetTouch(0);
        if (t.Phase != TouchPhase.Began || !plug.ContainsPoint(t.Position)) return;
        slide.Play();
        if (why != null) _bubble.Show(why);
    }
}
