using Microsoft.Xna.Framework.Audio;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Audio;

/// <summary>
/// Plays what the game asks for: one-shot effects from the sound board and one voice per audio
/// source in the scene. With no sound device the game runs silent, says so once, and every
/// call here does nothing. The player's sound volume scales every sound but the music, whose
/// own source's volume is the music setting (the menu starts it there).
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private sealed class Voice
    {
        public required SoundEffectInstance Instance;
        public required string Clip;
        public int Generation;
        public long Seen;
    }

    private readonly ContentLibrary _content;
    private readonly GameLog _log;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioPlayer, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioPlayer> _ended = new();
    private readonly Action<string, float> _playOneShot;
    private readonly PlayerSettings _settings;
    private long _frame;

    public AudioOutput(ContentLibrary content, GameLog log, bool enabled, PlayerSettings? settings = null)
    {
        _content = content;
        _log = log;
        _settings = settings ?? new PlayerSettings();
        _playOneShot = PlayOneShot;
        if (!enabled) return;
        AlsaMessages.Quiet(log);
        try
        {
            SoundEffect.Initialize();
            Available = true;
        }
        catch (Exception e)
        {
            // NoAudioHardwareException is the usual one, but a missing or broken OpenAL throws others.
            log.Info("no audio device: the game runs silent");
            log.Debug($"audio start failed: {e.GetType().Name}: {e.Message}");
        }
    }

    public bool Available { get; private set; }

    /// <summary>Once a frame, after the engine's frame: effects asked for, and the sources' voices.</summary>
    public void Update(Engine engine)
    {
        _frame++;
        engine.Sounds.Drain(_playOneShot);
        var components = engine.World.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is AudioPlayer player) Follow(player);

        // Voices whose source was not seen (its scene ended, it was destroyed) stop.
        _ended.Clear();
        foreach (var (player, voice) in _voices)
            if (voice.Seen != _frame) _ended.Add(player);
        foreach (var player in _ended) Stop(player);
    }

    private void PlayOneShot(string name, float volume)
    {
        if (!Available || Effect(name) is not { } effect) return;
        float loudness = Math.Clamp(volume, 0, 1) * _settings.Sounds;
        if (loudness <= 0) return;
        try { effect.Play(loudness, 0, 0); }
        catch (Exception e) when (e is InstancePlayLimitException or NoAudioHardwareException) { }
    }

    private void Follow(AudioPlayer player)
    {
        var clip = player.Clip;
        if (string.IsNullOrEmpty(clip) || player.Object.IsDestroyed) return;
        var effect = Effect(clip);
        if (player.Length <= 0) player.Length = effect?.Duration.TotalSeconds ?? WavLength(clip);
        if (!Available || effect == null) return;

        _voices.TryGetValue(player, out var voice);
        if (voice != null)
        {
            voice.Seen = _frame;
            if (!player.IsPlaying || voice.Clip != clip || voice.Generation != player.Generation)
            {
                Stop(player);
                voice = null;
            }
        }
        if (!player.IsPlaying) return;
        if (voice == null)
        {
            SoundEffectInstance instance;
            try
            {
                instance = effect.CreateInstance();
                instance.IsLooped = player.Loop;
                instance.Volume = VolumeOf(player);
                instance.Play();
            }
            catch (Exception e) when (e is InstancePlayLimitException or NoAudioHardwareException or InvalidOperationException)
            {
                return;
            }
            voice = new Voice { Instance = instance, Clip = clip, Generation = player.Generation, Seen = _frame };
            _voices[player] = voice;
        }
        float volume = VolumeOf(player);
        if (voice.Instance.Volume != volume) voice.Instance.Volume = volume;
    }

    /// <summary>The music (the source tagged "sound") plays at its own volume; any other source under the sound setting.</summary>
    private float VolumeOf(AudioPlayer player) =>
        player.Object.Tag == MusicTag ? player.Volume : player.Volume * _settings.Sounds;

    private const string MusicTag = "sound";

    private void Stop(AudioPlayer player)
    {
        if (!_voices.Remove(player, out var voice)) return;
        voice.Instance.Stop();
        voice.Instance.Dispose();
    }

    private SoundEffect? Effect(string name)
    {
        if (_effects.TryGetValue(name, out var known)) return known;
        SoundEffect? effect = null;
        if (!_content.HasAudio(name)) _log.Warn($"there is no sound \"{name}\" in {_content.AudioDir}; it stays silent");
        else if (Available)
        {
            try
            {
                effect = SoundEffect.FromFile(_content.AudioPath(name));
            }
            catch (Exception e)
            {
                _log.Warn($"the sound \"{name}\" could not be read ({e.Message}); it stays silent");
            }
        }
        _effects[name] = effect;
        return effect;
    }

    /// <summary>A clip's length from its WAV header, for when there is no device to ask.</summary>
    private double WavLength(string name)
    {
        if (!_content.HasAudio(name)) return 0;
        try
        {
            return WavInfo.Seconds(_content.AudioPath(name));
        }
        catch (IOException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            v.Instance.Stop();
            v.Instance.Dispose();
        }
        _voices.Clear();
        foreach (var e in _effects.Values) e?.Dispose();
        _effects.Clear();
        AlsaMessages.Restore();
    }
}

/// <summary>Reads the length of a PCM WAV file from its chunks.</summary>
internal static class WavInfo
{
    public static double Seconds(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (reader.BaseStream.Length < 12 || new string(reader.ReadChars(4)) != "RIFF") return 0;
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") return 0;
        int byteRate = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = new string(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt " && size >= 16)
            {
                reader.ReadInt16();
                reader.ReadInt16();
                reader.ReadInt32();
                byteRate = reader.ReadInt32();
                reader.BaseStream.Seek(size - 12, SeekOrigin.Current);
            }
            else if (id == "data") return byteRate > 0 ? size / (double)byteRate : 0;
            else reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        return 0;
    }
}
