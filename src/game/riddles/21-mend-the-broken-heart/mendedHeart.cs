using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 21": the whole heart, once it shows, sits where the two halves met: halfway between
/// them, wherever the fingers brought them together.
/// </summary>
public sealed class mendedHeart : GameComponent
{
    public SceneObject left = null!;
    public SceneObject right = null!;
    public SceneObject whole = null!;

    protected override void Update()
    {
        if (!whole.ActiveSelf) return;
        whole.Position = (left.Position + right.Position) / 2;
    }
}
