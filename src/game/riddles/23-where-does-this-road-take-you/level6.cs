using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 23" is typed like "Level 6" and shares its class; its answer is its own, and so is what
/// the map does about it. A miss sends the car off on its drive: into the hill, out again, and
/// back to where it stood, the scene as it was once the drive is over. The right answer shows the
/// car back at its spot, grinning, with the tunnel's turn drawn through the hill, in the frame the
/// level is completed.
/// </summary>
public sealed partial class level6
{
    /// <summary>The loose signpost's spin, played by a tap on it.</summary>
    public AnimationPlayer? sign;
    /// <summary>The car's drive round the road and through the hill, played by a miss.</summary>
    public AnimationPlayer? drive;
    public SceneObject? car;
    /// <summary>What the car says when a drive has brought it back, hidden by a right answer.</summary>
    public SceneObject? carBack;
    /// <summary>The car home again, grinning; the tunnel's turn shows with it.</summary>
    public SceneObject? carHome;
    public SceneObject? trail;
    public SceneObject? homeNote;
    public TextLabel? homeText;
    /// <summary>
    /// What the car says at the end, by what was typed: "word|line", and the first whose word is
    /// in the answer wins ("nowhere" before "where"); with none, the label keeps its own line.
    /// </summary>
    public string[]? homeLines;
    /// <summary>What the car says back from a drive, by what was typed ("word|line", as above), in `backText`.</summary>
    public string[]? missLines;
    public TextLabel? backText;
    private string? _backLine;

    public void spinSign() => sign?.Play();

    public void submit23()
    {
        var typed = text.Text.ToLowerInvariant();
        if (typed.Contains("here", StringComparison.Ordinal))
        {
            drive?.Stop();
            car?.SetActive(false);
            carBack?.SetActive(false);
            carHome?.SetActive(true);
            trail?.SetActive(true);
            homeNote?.SetActive(true);
            if (homeText != null && LineFor(typed, homeLines) is { } line) homeText.Text = line;
        }
        else
        {
            // A miss that has seen the loop ("back", "home") is told plainly that is no place, and asked where the car is.
            if (backText != null)
            {
                _backLine ??= backText.Text;
                backText.Text = LineFor(typed, missLines) ?? _backLine;
            }
            drive?.Play();
        }
        Answer("here", 23);
    }

    private static string? LineFor(string typed, string[]? lines)
    {
        foreach (var entry in lines ?? [])
        {
            int bar = entry.IndexOf('|');
            if (bar > 0 && typed.Contains(entry.AsSpan(0, bar), StringComparison.Ordinal)) return entry[(bar + 1)..];
        }
        return null;
    }
}
