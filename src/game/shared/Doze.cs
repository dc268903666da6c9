using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// Idle motion that dozes off: the looping clip on this object plays while the player is busy,
/// and once nobody has touched the screen for <see cref="after"/> seconds it stops the next time
/// it passes <see cref="pose"/>, a moment of the clip chosen to still tell its story (the bubbles
/// in a rising trail). A finger down anywhere wakes it, and it plays on from where it stopped.
/// A still screen is not drawn again, so a scene at rest costs next to nothing.
/// </summary>
public sealed class doze : GameComponent
{
    /// <summary>Seconds without a touch before the clip stops.</summary>
    public float after = 5f;
    /// <summary>The clip's time at which it stops, in its own seconds.</summary>
    public float pose;

    private AnimationPlayer? _clip;
    private float _untouched, _last = -1;

    public bool Dozing { get; private set; }

    protected override void Start() => _clip = Object.Get<AnimationPlayer>();

    protected override void Update()
    {
        if (_clip?.Clip is not { Loop: true, Length: > 0 } clip) return;
        if (Input.TryGetFirstTouch(out _))
        {
            _untouched = 0;
            if (Dozing) { Dozing = false; _clip.Resume(); }
            _last = -1;
            return;
        }
        if (Dozing) return;
        _untouched += Time.DeltaTime;
        float at = _clip.Position % clip.Length;
        // Stopped in the frame the clip passes its pose (wrapping round the loop's end as well).
        bool passed = _last >= 0 && (_last <= at ? _last < pose && pose <= at : pose > _last || pose <= at);
        if (_untouched >= after && _clip.IsPlaying && passed)
        {
            _clip.Stop();
            Dozing = true;
        }
        _last = at;
    }
}
