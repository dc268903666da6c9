using System.Text.Json;
using Trickbox.Game;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>
/// The player's settings on this machine: <c>settings.json</c> beside <c>window.json</c>, with
/// the music's and the sounds' volume. Fullscreen is kept with the window's place, in
/// <c>window.json</c>. A file that is missing gives the defaults; one that cannot be read or
/// makes no sense gives the defaults and one line in the log, and is written over at the next
/// change. Nothing here ever reaches the progress file.
/// </summary>
internal static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Beside the window's place: the save folder given with --data-dir, else the config folder.</summary>
    public static string DefaultPath(string? dataDir) =>
        Path.Combine(Path.GetDirectoryName(WindowPlacement.DefaultPath(dataDir))!, FileName);

    /// <summary>Reads the volumes into <paramref name="settings"/>; any it cannot read keep their defaults.</summary>
    public static void Load(string path, PlayerSettings settings, GameLog log)
    {
        if (ConfigFile.ReadText(path, "the settings", out var problem) is not { } text)
        {
            if (problem != null) log.Warn($"{path}: the settings could not be read ({problem}); using the defaults");
            return;
        }
        float music, sounds;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            float Volume(string name)
            {
                if (!root.TryGetProperty(name, out var v)) return 1;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !(d >= 0 && d <= 1))
                    throw new FormatException($"\"{name}\" should be a number from 0 to 1");
                return (float)d;
            }
            music = Volume("music");
            sounds = Volume("sounds");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            log.Warn($"{path}: the settings make no sense ({e.Message}); using the defaults");
            return;
        }
        settings.Music = music;
        settings.Sounds = sounds;
    }

    public static bool Save(string path, PlayerSettings settings, GameLog log)
    {
        var problem = ConfigFile.WriteWhole(path, json =>
        {
            json.WriteStartObject();
            json.WriteNumber("music", Math.Round(settings.Music, 2));
            json.WriteNumber("sounds", Math.Round(settings.Sounds, 2));
            json.WriteEndObject();
        });
        if (problem == null) return true;
        log.Warn($"{path}: the settings could not be kept ({problem})");
        return false;
    }

    /// <summary>
    /// The settings for a run that keeps them in <paramref name="path"/>: read now, written at
    /// every change of a volume (a press on the settings screen, so never in a steady frame).
    /// </summary>
    public static PlayerSettings Open(string path, GameLog log)
    {
        var settings = new PlayerSettings();
        Load(path, settings, log);
        float music = settings.Music, sounds = settings.Sounds;
        settings.Changed += () =>
        {
            if (settings.Music == music && settings.Sounds == sounds) return;
            music = settings.Music;
            sounds = settings.Sounds;
            Save(path, settings, log);
        };
        return settings;
    }
}
