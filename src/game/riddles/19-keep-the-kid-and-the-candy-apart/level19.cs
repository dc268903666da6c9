using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 19": pull the held candy and kid apart to more than 1.5 times where they started; the
/// level is solved in that frame.
/// </summary>
public sealed class level19 : CandyAndKidPuzzle
{
    private const float ApartAt = 1.5f;

    /// <summary>
    /// The sticky string from the kid's hand to the candy: it stretches and thins as they are
    /// pulled apart, and snaps in the frame they are far enough apart.
    /// </summary>
    public SceneObject? strand;

    /// <summary>The kid's face once the candy is out of reach.</summary>
    public SceneObject? relieved;

    private float _thick;

    protected override void Test()
    {
        bool apart = SpreadBeyond(ApartAt);
        Stretch(apart);
        if (apart) completeLevel(19);
    }

    private void Stretch(bool snapped)
    {
        if (strand == null) return;
        if (_thick == 0) _thick = strand.Size.Y;
        if (snapped)
        {
            strand.SetActive(false);
            relieved?.SetActive(true);
            return;
        }
        // From the kid's hand (its lower right) to the candy's wrapper end nearest it.
        var a = kid.Object.Position + new Vector3(96, 110, 0);
        var b = candy.Object.Position + new Vector3(-90, 0, 0);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        float length = MathF.Max(d.Length(), 1);
        float pull = Math.Clamp((Spread - 1) / (ApartAt - 1), 0, 1);
        strand.Position = (a + b) / 2;
        strand.Rotation = MathF.Atan2(d.Y, d.X);
        strand.LocalScale = new Vector2(length / strand.Size.X, 1 - 0.6f * pull);
    }
}
