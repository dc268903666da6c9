using Trickbox.Platform.Content;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>The between-levels screen.</summary>
public sealed class nextLevel : GameComponent
{
    public void continueLevel() => resumeLevel();

    /// <summary>Bound in the scene for an old button; it does nothing.</summary>
    public void loadNextLevel() { }
}

/// <summary>The coin shop's way back to the game.</summary>
public sealed class shopHandler : GameComponent
{
    public void goBack() => resumeLevel();
}

/// <summary>The side menu: home, the level select, music on and off.</summary>
public sealed class leftMenuHandler : GameComponent
{
    [LeadsTo("Menu")]
    public void home() => Scenes.Load("Menu");

    [LeadsTo("Levels")]
    public void levels() => Scenes.Load("Levels");

    /// <summary>Full volume to silence; any other volume back to full.</summary>
    public void toggleMusic()
    {
        var player = Find("Sound")?.Get<Trickbox.Platform.AudioPlayer>();
        if (player == null) return;
        player.volume = player.volume == 1f ? 0f : 1f;
    }
}

/// <summary>Shows the music button's "on" or "off" picture, following the music's volume.</summary>
public sealed class musicIcon : GameComponent
{
    public SceneObject on = null!;
    public SceneObject off = null!;

    protected override void Update()
    {
        var music = Find("Sound")?.Get<Trickbox.Platform.AudioPlayer>();
        bool playing = music == null || music.volume > 0;
        if (on.ActiveSelf != playing) on.SetActive(playing);
        if (off.ActiveSelf == playing) off.SetActive(!playing);
    }
}

/// <summary>Shows which riddle the player is in ("#12"); nothing outside the riddles.</summary>
public sealed class riddleNumber : GameComponent
{
    public TextLabel label = null!;
    public string prefix = "#";

    protected override void Start() =>
        label.Text = levelNumberOf(Scenes.Active) is int n ? prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
}

/// <summary>Writes where resuming will take the player, e.g. "Continue with riddle 4", into a label.</summary>
public sealed class resumeLabel : GameComponent
{
    public Trickbox.Platform.TextLabel label = null!;
    public string prefix = "Continue with riddle ";
    public string first = "Start with riddle 1";

    protected override void Start()
    {
        int next = Store.GetInt(Keys.LastLevel) + 1;
        label.Text = next == 1 ? first : next > LevelCount ? "All riddles solved!" : prefix + next;
    }
}

/// <summary>
/// The praise on "Next Level": the riddle just solved, as the player last saw it (its picture held,
/// then settling into a card), which riddle it was, its own line that names the trick, and how far
/// through the box the player is, as a bar and in words. When the way here was no riddle, a star
/// takes the card's place.
/// </summary>
public sealed class levelCheer : GameComponent
{
    public const string Skipped = "skip";

    public TextLabel title = null!;
    public TextLabel subtitle = null!;
    public SceneObject progressFill = null!;
    public TextLabel progressLabel = null!;
    /// <summary>The picture of the riddle just left, and what stands there instead when there is none.</summary>
    public SceneObject? solvedCard;
    public SceneObject? star;
    /// <summary>Said when the way here was not a riddle.</summary>
    public string[] praise = System.Array.Empty<string>();
    public string skippedLine = "";

    protected override void Start()
    {
        // The riddle just left, by its scene; "lastLevel" when the way here was not a riddle.
        int? left = levelNumberOf(Scenes.Previous);
        int n = left ?? Store.GetInt(Keys.LastLevel);
        bool skipped = Scenes.Why == Skipped;
        string number = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        title.Text = n == 0 ? "Solved!" : skipped ? "Riddle " + number + " skipped" : "Riddle " + number + " solved!";
        if (skipped) subtitle.Text = skippedLine;
        else if (left is int riddle && Riddles.ByNumber(riddle) is { Trick.Length: > 0 } r) subtitle.Text = r.Trick;
        else if (praise.Length > 0) subtitle.Text = praise[Math.Max(0, n - 1) % praise.Length];
        solvedCard?.SetActive(left != null);
        star?.SetActive(left == null);

        // The bar fills from its left end; never thinner than it is tall, so its round ends stay round.
        int behind = Rewards.Behind(Store, Riddles);
        var full = progressFill.Size;
        float width = Math.Max(full.Y, full.X * behind / Math.Max(1, Riddles.LastSolvable));
        var p = progressFill.LocalPosition;
        progressFill.Size = new System.Numerics.Vector2(width, full.Y);
        progressFill.LocalPosition = new System.Numerics.Vector3(p.X - (full.X - width) / 2, p.Y, p.Z);
        progressLabel.Text = behind.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of "
            + Riddles.LastSolvable.ToString(System.Globalization.CultureInfo.InvariantCulture) + " riddles behind you";
    }
}
