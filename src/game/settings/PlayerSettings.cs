using System.Reflection;
using System.Runtime.CompilerServices;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The player's own settings: how loud the music and the sounds are, and whether the window
/// fills the screen. They belong to the machine the game runs on, not to the progress: the host
/// keeps them in its config folder, and none of them ever enters the <see cref="PrefStore"/>.
/// Every change is told at once (<see cref="Changed"/>), so the host can apply and keep it.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The volume steps of the settings screen: 0 to 10 tenths.</summary>
    public const int Steps = 10;

    private float _music = 1;
    private float _sounds = 1;
    private bool _fullscreen;

    public PlayerSettings(string? version = null) => Version = version ?? RunningVersion();

    /// <summary>The music's volume from 0 to 1: what the music starts at, and what the screen sets it to.</summary>
    public float Music
    {
        get => _music;
        set => Change(ref _music, Math.Clamp(value, 0, 1));
    }

    /// <summary>The volume of every sound that is not the music, from 0 to 1.</summary>
    public float Sounds
    {
        get => _sounds;
        set => Change(ref _sounds, Math.Clamp(value, 0, 1));
    }

    /// <summary>Whether the window fills the screen; the host follows it, and writes it back after F11.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            _fullscreen = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The game's version as the build stamped it, for the about line.</summary>
    public string Version { get; }

    public event Action? Changed;

    private void Change(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Changed?.Invoke();
    }

    /// <summary>A volume as the screen's steps, rounded to the nearest tenth.</summary>
    public static int ToSteps(float volume) => (int)MathF.Round(Math.Clamp(volume, 0, 1) * Steps);

    /// <summary>
    /// The informational version of the program that runs, read now, so it is whatever the build
    /// said; a source-control suffix after '+' is cut to a short id.
    /// </summary>
    public static string RunningVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(PlayerSettings).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0) text = text[..plus] + (text.Length - plus > 8 ? " (" + text.Substring(plus + 1, 7) + ")" : "");
        return text;
    }

    // A host that keeps no settings of its own (a script played headless, a test) still gets
    // one set per app, so a change lasts for the run.
    private static readonly ConditionalWeakTable<IAppServices, PlayerSettings> ForRun = new();

    /// <summary>The settings the host keeps, or this run's own when it keeps none.</summary>
    public static PlayerSettings Of(IAppServices app) =>
        app is IPlayerSettingsHost host ? host.PlayerSettings : ForRun.GetValue(app, _ => new PlayerSettings());
}

/// <summary>A host that keeps the player's settings (the desktop keeps them beside its window's place).</summary>
public interface IPlayerSettingsHost
{
    PlayerSettings PlayerSettings { get; }
}
