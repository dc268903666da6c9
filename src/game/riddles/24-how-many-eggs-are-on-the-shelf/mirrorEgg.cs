using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The egg on the shelf of "Level 24", and what the mirror makes of it. Tapped, the egg shakes
/// its head and says hello; its reflection shakes the other way round at the same moment, and
/// its word bubble reads backwards, as a mirror shows writing. The reflection copies the egg in
/// every frame, so whatever the egg does, the glass does too.
/// </summary>
public sealed class mirrorEgg : GameComponent
{
    public SceneObject reflection = null!;
    public SceneObject? hello;
    public SceneObject? helloBack;
    /// <summary>What the egg said to a wrong count: a hello takes its place.</summary>
    public SceneObject? lookAgain;
    public SceneObject? countAgain;

    private float _eggRestX, _reflectionRestX, _left;
    private Vector2 _eggScale, _reflectionScale;

    protected override void Start()
    {
        _eggRestX = Object.LocalPosition.X;
        _eggScale = Object.LocalScale;
        _reflectionRestX = reflection.LocalPosition.X;
        _reflectionScale = reflection.LocalScale;
    }

    public void wave()
    {
        NothingHappened(Object);
        lookAgain?.SetActive(false);
        countAgain?.SetActive(false);
        hello?.SetActive(true);
        helloBack?.SetActive(true);
        _left = shrugNote.Seconds;
    }

    /// <summary>Takes the hello back at once, when the egg has something else to say.</summary>
    internal void Hush()
    {
        _left = 0;
        hello?.SetActive(false);
        helloBack?.SetActive(false);
    }

    protected override void Update()
    {
        // A step to the right on the shelf is a step to the left in the glass.
        var p = reflection.LocalPosition;
        reflection.LocalPosition = p with { X = _reflectionRestX - (Object.LocalPosition.X - _eggRestX) };
        var s = Object.LocalScale;
        reflection.LocalScale = new Vector2(_reflectionScale.X * s.X / _eggScale.X, _reflectionScale.Y * s.Y / _eggScale.Y);

        if (_left <= 0) return;
        _left -= Time.DeltaTime;
        if (_left > 0) return;
        hello?.SetActive(false);
        helloBack?.SetActive(false);
    }
}
