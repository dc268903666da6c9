using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The secret of the bottom of the box: its floor is a loose plank. Each knock on it answers (a
/// line of its own and a shake), and the last one lifts it off what lies underneath. It changes
/// nothing stored: the secret is there for whoever looks, as often as they like.
/// </summary>
public sealed class falseBottom : GameComponent
{
    public SceneObject board = null!;
    public TextLabel knockText = null!;
    /// <summary>The clip that lifts the plank and shows what was under it.</summary>
    public AnimationPlayer lift = null!;
    /// <summary>What the box says at each knock; the last line comes with the lift.</summary>
    public string[] lines = System.Array.Empty<string>();

    private int _knocks;

    public bool Open => lines.Length > 0 && _knocks >= lines.Length;

    public void knock()
    {
        if (Open || lines.Length == 0) return;
        knockText.Text = lines[_knocks++];
        if (Open) lift.Play();
        else NothingHappened(board);
    }
}
