using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The secret of the bottom of the box: its floor is a loose plank. Each knock on it answers (a
/// line of its own and a shake), and the last one lifts it off what lies underneath: a note with
/// the box's own last riddle, which a tap turns over to its answer and back. It changes nothing
/// stored: the secret is there for whoever looks, as often as they like.
/// </summary>
public sealed class falseBottom : GameComponent
{
    public const float TurnSeconds = 0.4f;

    public SceneObject board = null!;
    public TextLabel knockText = null!;
    /// <summary>The clip that lifts the plank and shows what was under it.</summary>
    public AnimationPlayer lift = null!;
    /// <summary>What the box says at each knock; the last line comes with the lift.</summary>
    public string[] lines = System.Array.Empty<string>();
    /// <summary>The note under the plank, and its two faces.</summary>
    public SceneObject? secretNote;
    public SceneObject? front;
    public SceneObject? back;
    /// <summary>What the trophy says when tapped, and what it says once the floor under it is open.</summary>
    public TextLabel? trophyWord;
    public string openWord = "";

    private int _knocks;
    private bool _turning, _backShown;
    private Vector2 _noteScale;
    private Action<float>? _turn;

    public bool Open => lines.Length > 0 && _knocks >= lines.Length;
    public bool BackShown => _backShown;

    public void knock()
    {
        // Once open, the plank has said all it had to say; a knock on it only rattles it.
        if (Open || lines.Length == 0)
        {
            NothingHappened(board);
            return;
        }
        knockText.Text = lines[_knocks++];
        if (!Open)
        {
            NothingHappened(board);
            return;
        }
        lift.Play();
        // The floor is no longer hollow: the trophy now stands on what was under it.
        if (trophyWord != null && openWord.Length > 0) trophyWord.Text = openWord;
    }

    /// <summary>Turns the note over: it narrows to its edge, shows its other face, and widens again.</summary>
    public void turn()
    {
        // The lift sets the note's size until it has landed; a turn meanwhile would fight it.
        if (secretNote == null || !Open || lift.IsPlaying || _turning) return;
        _turning = true;
        _noteScale = secretNote.LocalScale;
        _backShown = !_backShown;
        FireForDuration(TurnSeconds, _turn ??= Turn);
    }

    private void Turn(float part)
    {
        if (part >= 0.5f)
        {
            front?.SetActive(!_backShown);
            back?.SetActive(_backShown);
        }
        secretNote!.LocalScale = _noteScale with { X = _noteScale.X * MathF.Abs(1 - 2 * part) };
        if (part >= 1) _turning = false;
    }
}
