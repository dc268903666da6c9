using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A picture with two looks, in "Level 27": its plain look shows for as long as its pressed look
/// (shown and hidden by the press) does not, so the two never show together.
/// </summary>
public sealed class restLook : GameComponent
{
    public SceneObject rest = null!;
    public SceneObject pressed = null!;

    protected override void Start() => Swap();
    protected override void Update() => Swap();

    private void Swap() => rest.SetActive(!pressed.Active);
}
