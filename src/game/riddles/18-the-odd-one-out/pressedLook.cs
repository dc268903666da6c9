using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The right picture, seen being pressed. While a finger holds it, its reveal shows what the
/// player found; let go on it and it stays down, reveal and all, for as long as its scene
/// lasts, so a riddle that ends on the press ends on that picture. A finger that slides off
/// and lets go elsewhere puts it back as it was.
/// </summary>
public sealed class pressedLook : GameComponent
{
    // As deep as a held button draws, so the press and what follows it look the same.
    private const float Down = 0.94f;

    public SceneObject? reveal;
    private Button? _button;
    private bool _held, _down;

    protected override void Start()
    {
        _button = Object.Get<Button>();
        reveal?.SetActive(false);
    }

    protected override void Update()
    {
        if (_down || _button == null) return;
        if (_button.Pressed)
        {
            _held = true;
            reveal?.SetActive(true);
            return;
        }
        if (!_held) return;
        _held = false;
        if (LetGoOnIt())
        {
            _down = true;
            Object.LocalScale *= Down;
        }
        else reveal?.SetActive(false);
    }

    private bool LetGoOnIt()
    {
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Ended && Object.Covers(t.Position)) return true;
        return false;
    }
}
