namespace Trickbox.Platform;

/// <summary>
/// A sound source on an object (the music, a looping hum). The host plays what it asks for; the
/// position is kept here so it moves on even when there is no sound card.
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _volume = 1;

    public string? Clip { get; set; }
    public bool Loop { get; set; } = true;
    public bool PlayOnStart { get; set; } = true;
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public double Position { get; private set; }
    /// <summary>Length of the clip in seconds once the host knows it; 0 before.</summary>
    public double Length { get; set; }
    /// <summary>Bumped on every Play, so the host knows to start again from the top.</summary>
    public int Generation { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    // The volume under the name the side menu's music switch uses.
    public float volume { get => Volume; set => Volume = value; }

    protected internal override void Start()
    {
        if (PlayOnStart && !IsPlaying) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        Position = 0;
        Generation++;
    }

    public void Stop() => IsPlaying = false;

    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        Position += dt;
        if (Length > 0 && Position >= Length)
        {
            if (Loop) Position %= Length;
            else { Position = Length; IsPlaying = false; }
        }
    }
}

/// <summary>One-shot sound effects by name (content/audio/NAME.wav); the host drains the queue.</summary>
public sealed class SoundBoard
{
    private readonly List<(string Name, float Volume)> _queue = new();

    /// <summary>Every effect asked for since the start, for the trace and tests.</summary>
    public int Played { get; private set; }
    public string? LastPlayed { get; private set; }

    public void Play(string name, float volume = 1f)
    {
        _queue.Add((name, volume));
        Played++;
        LastPlayed = name;
    }

    /// <summary>Hands the waiting effects to the host and empties the queue.</summary>
    public void Drain(Action<string, float> play)
    {
        for (int i = 0; i < _queue.Count; i++) play(_queue[i].Name, _queue[i].Volume);
        _queue.Clear();
    }

    internal void Clear() => _queue.Clear();
}

/// <summary>The game's few settings, read from content/settings.json and the command line.</summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public void Set(string key, string value) => _values[key] = value;

    /// <summary>Reads a flat JSON object of strings; a missing file gives no settings.</summary>
    public static Settings Load(string path, GameLog log)
    {
        var s = new Settings();
        if (!File.Exists(path)) return s;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == System.Text.Json.JsonValueKind.String) s.Set(p.Name, p.Value.GetString()!);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or InvalidOperationException)
        {
            log.Warn($"{path}: settings could not be read ({e.Message}); using the defaults");
        }
        return s;
    }
}
