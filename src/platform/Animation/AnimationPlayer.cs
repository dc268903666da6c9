using System.Numerics;

namespace Trickbox.Platform;

public enum TrackProperty { Position, Scale, Alpha, Active, Rotation }

public readonly record struct Key(float Time, Vector3 Value);

public sealed class Track
{
    public required SceneObject Target { get; init; }
    public required TrackProperty Property { get; init; }
    public required Key[] Keys { get; init; }
    /// <summary>Smooth in and out between keys instead of straight lines.</summary>
    public bool Ease { get; init; }

    internal void Apply(float t)
    {
        var keys = Keys;
        if (keys.Length == 0) return;
        Vector3 v;
        if (Property == TrackProperty.Active)
        {
            // Steps, not a blend: the last key at or before t decides.
            int i = -1;
            for (int k = 0; k < keys.Length && keys[k].Time <= t; k++) i = k;
            if (i < 0) return;
            Target.SetActive(keys[i].Value.X != 0);
            return;
        }
        if (t <= keys[0].Time) v = keys[0].Value;
        else if (t >= keys[^1].Time) v = keys[^1].Value;
        else
        {
            int k = 1;
            while (keys[k].Time < t) k++;
            var a = keys[k - 1];
            var b = keys[k];
            float u = (t - a.Time) / (b.Time - a.Time);
            if (Ease) u = u * u * (3 - 2 * u);
            v = Vector3.Lerp(a.Value, b.Value, u);
        }
        switch (Property)
        {
            case TrackProperty.Position:
                Target.LocalPosition = new Vector3(v.X, v.Y, Target.LocalPosition.Z);
                break;
            case TrackProperty.Scale:
                Target.LocalScale = new Vector2(v.X, v.Y);
                break;
            case TrackProperty.Rotation:
                Target.Rotation = v.X * MathF.PI / 180f;
                break;
            case TrackProperty.Alpha:
                if (Target.Get<ImageView>() is { } img) img.Color = img.Color.WithAlpha(v.X);
                if (Target.Get<TextLabel>() is { } txt) txt.Color = txt.Color.WithAlpha(v.X);
                break;
        }
    }
}

public sealed class ClipEvent
{
    public required float Time { get; init; }
    public required string Call { get; init; }
    internal Action? Action { get; set; }
}

public sealed class AnimationClip
{
    public required string Name { get; init; }
    public required float Length { get; init; }
    public bool Loop { get; init; }
    public Track[] Tracks { get; init; } = Array.Empty<Track>();
    public ClipEvent[] Events { get; init; } = Array.Empty<ClipEvent>();
    public string? Sound { get; init; }
}

/// <summary>
/// Plays the clip the scene file gave it. A play request while the clip is playing leaves it
/// playing where it is. Events fire once each time the clip passes them, calling a public
/// operation of a component in the scene.
/// </summary>
public sealed class AnimationPlayer : Component
{
    public AnimationClip? Clip { get; set; }
    public bool AutoPlay { get; set; }
    public bool IsPlaying { get; private set; }
    public float Position { get; private set; }
    /// <summary>How many times the clip was started; tests read it.</summary>
    public int Starts { get; private set; }
    private bool _fresh;

    protected internal override void Start()
    {
        if (AutoPlay) Play();
    }

    public void Play()
    {
        if (IsPlaying || Clip == null) return;
        IsPlaying = true;
        Position = 0;
        _fresh = true;
        Starts++;
        if (Clip.Sound != null) Sounds.Play(Clip.Sound);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Plays on from where <see cref="Stop"/> left it, not from the start; events past are not fired again.</summary>
    public void Resume()
    {
        if (IsPlaying || Clip == null) return;
        IsPlaying = true;
    }

    /// <summary>
    /// Plays the rest of the clip at once: it shows its last keys and fires the events it had
    /// still to pass, as if its time had run out. A looping clip, or one not playing, is left as it is.
    /// </summary>
    public void Finish()
    {
        if (!IsPlaying || Clip is not { Loop: false } clip) return;
        Advance(Math.Max(0, clip.Length - Position));
    }

    internal void Advance(float dt)
    {
        var clip = Clip;
        if (!IsPlaying || clip == null) return;
        float from = Position;
        float to = Position + dt;
        bool firstStep = _fresh;
        _fresh = false;
        bool ended = false;
        if (to >= clip.Length)
        {
            if (clip.Loop && clip.Length > 0) { }
            else { to = clip.Length; ended = true; }
        }
        float shown = clip.Loop && clip.Length > 0 ? to % clip.Length : to;
        foreach (var track in clip.Tracks) track.Apply(shown);
        Position = to;
        foreach (var e in clip.Events)
        {
            // An event at the very start fires on the first step; others when the clip passes them.
            bool hit = firstStep ? e.Time >= from && e.Time <= to : e.Time > from && e.Time <= to;
            if (!hit && clip.Loop && clip.Length > 0)
            {
                float a = from % clip.Length, b = to % clip.Length;
                hit = b < a ? (e.Time > a || e.Time <= b) : (e.Time > a && e.Time <= b);
            }
            if (hit)
            {
                var held = World.Engine.Store;
                held.BeginOperation();
                try { e.Action?.Invoke(); }
                catch (Exception ex) { World.Engine.Fault(ex, this, $"the clip event {e.Call}"); }
                finally { held.EndOperation(); }
                if (Object.IsDestroyed) return;
            }
        }
        if (ended) IsPlaying = false;
    }
}
