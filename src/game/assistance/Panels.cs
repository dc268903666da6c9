using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A hint box, copied into the scene by the bottom bar. It shows the hint of the level being
/// played; in a scene that is no level, or past the end of its list, it keeps the template's text.
/// </summary>
public sealed class hintboxHandler : GameComponent
{
    public TextLabel text = null!;
    public string[] hints = null!;
    public SceneObject hintbox = null!;

    protected override void Start()
    {
        PanelSpot.Take(hintbox, PanelSpot.Solution);
        if (levelNumberOf(Scenes.Active) is not int n || n > hints.Length) return;
        text.Text = hints[n - 1];
    }

    public void close() => hintbox.Destroy();
}

/// <summary>
/// A solution panel, copied into the scene by the top bar. The list is named like the hint box's
/// but holds the solutions. The picture gives way to the text before the level is looked up, so a
/// panel that finds nothing to show still shows its template's text.
/// </summary>
public sealed class solutionHandler : GameComponent
{
    public TextLabel text = null!;
    public string[] hints = null!;
    public SceneObject hintbox = null!;
    public SceneObject icon = null!;
    public SceneObject textGO = null!;
    /// <summary>The "Show me" button: shown where the level's solve script ships with the game.</summary>
    public SceneObject? showMeButton;

    /// <summary>What a demonstration shows, by template name (the solution-panel piece has them).</summary>
    public static readonly DemoLook Look = new("ghostFinger", "showMeBanner", "yourTurn");

    protected override void Start()
    {
        PanelSpot.Take(hintbox, PanelSpot.Hint);
        setUpSolution();
        showMeButton?.SetActive(ScriptName() is { } name && HasScript(name));
    }

    public void setUpSolution()
    {
        icon.SetActive(false);
        textGO.SetActive(true);
        if (levelNumberOf(Scenes.Active) is not int n || n > hints.Length) return;
        text.Text = hints[n - 1];
    }

    public void close() => hintbox.Destroy();

    /// <summary>
    /// Plays the level's solve script for the player to watch: the level starts over, solves
    /// itself with a finger drawn at each touch, and stops short of the completion ("Your turn!"),
    /// when the level starts over once more, with nothing of it in the player's progress.
    /// </summary>
    public void showMe()
    {
        if (ScriptName() is { } name) Demonstrate(name, Look);
    }

    private string? ScriptName() =>
        levelNumberOf(Scenes.Active) is int ? Scenes.Active : null;
}

/// <summary>
/// Where a hint box and a solution panel open. The first takes its template's place; the other
/// kind, opened while it is there, opens just below it, so that neither card covers the other's
/// close button. Copies of one kind lie on top of each other, the newest on top.
/// </summary>
internal static class PanelSpot
{
    public const string Hint = "hintBox";
    public const string Solution = "solutionPanel";
    private const float Gap = 24;

    public static void Take(SceneObject panel, string otherKind)
    {
        var world = panel.World;
        if (world == null) return;
        SceneObject? same = null, other = null;
        foreach (var r in world.Roots)
        {
            if (r == panel || r.IsDestroyed) continue;
            if (r.Name == panel.Name) same = r;
            else if (r.Name == otherKind) other = r;
        }
        if (same != null)
        {
            panel.LocalPosition = same.LocalPosition;
            return;
        }
        if (other == null || !Overlap(panel, other)) return;
        var p = other.LocalPosition;
        panel.LocalPosition = new Vector3(panel.LocalPosition.X, p.Y + other.Size.Y / 2 + panel.Size.Y / 2 + Gap, panel.LocalPosition.Z);
    }

    private static bool Overlap(SceneObject a, SceneObject b) =>
        MathF.Abs(a.LocalPosition.Y - b.LocalPosition.Y) < (a.Size.Y + b.Size.Y) / 2 &&
        MathF.Abs(a.LocalPosition.X - b.LocalPosition.X) < (a.Size.X + b.Size.X) / 2;
}

/// <summary>
/// The banner along the bottom while a solution shows itself. It says how to stop it, and what
/// the phone is doing when no finger can show it.
/// </summary>
public sealed class showMeBanner : GameComponent
{
    public TextLabel caption = null!;
    /// <summary>The caption while the script shakes the phone.</summary>
    public string shaking = "";

    private string? _normal;

    protected override void Update()
    {
        _normal ??= caption.Text;
        var want = Demo is { Shaking: true } ? shaking : _normal;
        if (caption.Text != want) caption.Text = want;
    }
}

/// <summary>
/// "Your turn!": the card the level starts over with after a demonstration. It takes no touch,
/// stays a moment and fades away.
/// </summary>
public sealed class yourTurn : GameComponent
{
    private const float Seconds = 1.6f;
    private const float Fade = 0.4f;
    private float _age;
    private ImageView? _card;
    private TextLabel? _label;
    private Rgba _cardColour, _labelColour;

    protected override void Start()
    {
        _card = Get<ImageView>();
        _label = Object.Children.Count > 0 ? Object.Children[0].Get<TextLabel>() : null;
        if (_card != null) _cardColour = _card.Color;
        if (_label != null) _labelColour = _label.Color;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Seconds)
        {
            Object.Destroy();
            return;
        }
        float left = Seconds - _age;
        if (left >= Fade) return;
        float a = left / Fade;
        if (_card != null) _card.Color = _cardColour.WithAlpha(_cardColour.A * a);
        if (_label != null) _label.Color = _labelColour.WithAlpha(_labelColour.A * a);
    }
}
