using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A decoy that answers the moment a finger goes down on it, so a drag that starts there gets
/// its head-shake and its word at once, not only a tap let go on it. It sits beside the object's
/// <see cref="shrugNote"/>; the object's button calls <see cref="tapped"/>, which answers only a
/// click no finger pressed (a script's press), so a tap is answered once.
/// </summary>
public sealed class noteAtPress : GameComponent
{
    private shrugNote? _note;
    private bool _answered;

    protected override void Start() => _note = Object.Get<shrugNote>();

    protected override void Update()
    {
        if (!Input.TryGetFirstTouch(out var t) || t.Phase != TouchPhase.Began) return;
        // Each press starts afresh, so a drag that began here and ended elsewhere leaves nothing owed.
        _answered = Object.Active && Object.Covers(t.Position);
        if (_answered) _note?.play();
    }

    public void tapped()
    {
        if (!_answered) _note?.play();
        _answered = false;
    }
}
