using System.Globalization;
using System.Numerics;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// The settings screen: the music's and the sounds' volume in tenths, fullscreen, "start again"
/// (after a question), and the version. Every press takes effect at once; the host keeps the
/// settings for the next run. Esc, or the back button, returns to where the screen was opened from.
/// </summary>
public sealed class settingsHandler : GameComponent
{
    public TextLabel musicValue = null!;
    public SceneObject musicFill = null!;
    public TextLabel soundValue = null!;
    public SceneObject soundFill = null!;
    public TextLabel fullscreenValue = null!;
    public TextLabel version = null!;
    /// <summary>Says what "start again" did, or why it did nothing.</summary>
    public TextLabel startNote = null!;
    /// <summary>The question "start again" asks first.</summary>
    public SceneObject ask = null!;
    /// <summary>The step buttons: one pressed at its end shrugs.</summary>
    public SceneObject? musicDownButton, musicUpButton, soundDownButton, soundUpButton;

    public string on = "On";
    public string off = "Off";
    public string versionPrefix = "Version ";
    public string startedAgain = "Started again from riddle 1. Your old progress is kept in ";
    public string startedAgainNoCopy = "Started again from riddle 1.";
    public string notStarted = "Nothing was cleared: a copy of your progress could not be kept ({0}).";

    private PlayerSettings _settings = null!;
    private Vector2 _fullMusic, _fullSound;
    private Vector3 _musicAt, _soundAt;
    private bool _shownFullscreen;
    private bool _cleared;
    // Where the screen was opened from, for the way back.
    private string _from = "Menu";

    protected override void Start()
    {
        _settings = PlayerSettings.Of(App);
        _fullMusic = musicFill.Size;
        _musicAt = musicFill.LocalPosition;
        _fullSound = soundFill.Size;
        _soundAt = soundFill.LocalPosition;
        var previous = Scenes.Previous;
        if (previous.Length > 0 && previous != Scenes.Active) _from = previous;
        version.Text = versionPrefix + _settings.Version;
        ShowMusic();
        ShowSound();
        ShowFullscreen();
    }

    protected override void Update()
    {
        // F11 switches it too, from outside the screen.
        if (_shownFullscreen != _settings.Fullscreen) ShowFullscreen();
    }

    public void musicDown() => SetMusic(PlayerSettings.ToSteps(_settings.Music) - 1, musicDownButton);
    public void musicUp() => SetMusic(PlayerSettings.ToSteps(_settings.Music) + 1, musicUpButton);
    public void soundDown() => SetSound(PlayerSettings.ToSteps(_settings.Sounds) - 1, soundDownButton);
    public void soundUp() => SetSound(PlayerSettings.ToSteps(_settings.Sounds) + 1, soundUpButton);

    public void toggleFullscreen()
    {
        _settings.Fullscreen = !_settings.Fullscreen;
        ShowFullscreen();
    }

    /// <summary>The answer "yes" to the question: keep a copy of the progress, then clear it.</summary>
    public void startAgain()
    {
        ask.SetActive(false);
        try
        {
            var kept = StartAgain.Run(Store, DateTime.Now);
            startNote.Text = kept != null ? startedAgain + kept + "." : startedAgainNoCopy;
            _cleared = true;
            Log.Info(kept != null ? $"progress cleared; the old one is kept as {kept}" : "progress cleared");
        }
        catch (IOException e)
        {
            startNote.Text = string.Format(CultureInfo.InvariantCulture, notStarted, e.Message);
            Log.Warn($"start again: nothing was cleared, the copy could not be kept ({e.Message})");
        }
    }

    /// <summary>Back to where the screen was opened from; to the menu after starting again, since that place is gone.</summary>
    public void close() => Scenes.Load(_cleared ? "Menu" : _from);

    private void SetMusic(int steps, SceneObject? pressed)
    {
        if (AtEnd(steps, pressed)) return;
        _settings.Music = Math.Clamp(steps, 0, PlayerSettings.Steps) / (float)PlayerSettings.Steps;
        // The music that plays now follows at once, not only from the next run.
        if (Find("Sound")?.Get<AudioPlayer>() is { } music) music.Volume = _settings.Music;
        ShowMusic();
    }

    private void SetSound(int steps, SceneObject? pressed)
    {
        if (AtEnd(steps, pressed)) return;
        _settings.Sounds = Math.Clamp(steps, 0, PlayerSettings.Steps) / (float)PlayerSettings.Steps;
        ShowSound();
    }

    /// <summary>A step past 0 or full changes nothing, and says so.</summary>
    private static bool AtEnd(int steps, SceneObject? pressed)
    {
        if (steps >= 0 && steps <= PlayerSettings.Steps) return false;
        NothingHappened(pressed);
        return true;
    }

    private void ShowMusic() => Show(musicValue, musicFill, _fullMusic, _musicAt, _settings.Music);
    private void ShowSound() => Show(soundValue, soundFill, _fullSound, _soundAt, _settings.Sounds);

    private void ShowFullscreen()
    {
        _shownFullscreen = _settings.Fullscreen;
        fullscreenValue.Text = _shownFullscreen ? on : off;
    }

    /// <summary>The volume in words and as a bar that fills from its left end; an empty bar is hidden.</summary>
    private static void Show(TextLabel label, SceneObject fill, Vector2 full, Vector3 at, float volume)
    {
        int steps = PlayerSettings.ToSteps(volume);
        label.Text = (steps * 100 / PlayerSettings.Steps).ToString(CultureInfo.InvariantCulture) + "%";
        fill.SetActive(steps > 0);
        // Never thinner than it is tall, so its round ends stay round.
        float width = Math.Max(full.Y, full.X * steps / PlayerSettings.Steps);
        fill.Size = new Vector2(width, full.Y);
        fill.LocalPosition = new Vector3(at.X - (full.X - width) / 2, at.Y, at.Z);
    }
}

/// <summary>The gear on the menu and in the side menu: opens the settings screen.</summary>
public sealed class settingsButton : GameComponent
{
    [LeadsTo("Settings")]
    public void open() => Scenes.Load("Settings");
}

/// <summary>On the music's template: the music starts at the volume the player chose.</summary>
public sealed class musicVolume : GameComponent
{
    protected override void Start()
    {
        if (Get<AudioPlayer>() is { } music) music.Volume = PlayerSettings.Of(App).Music;
    }
}
