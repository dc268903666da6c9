using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 9": shake the phone, then answer 0. A shake is a reading that jumps away from the
/// slow-moving average of the accelerometer: the average follows tilting, so only a sharp jolt
/// leaves a gap of 2 g or more. The first shake swaps the pictures and arms the answer for the
/// rest of the visit.
/// </summary>
public sealed class level9 : NumberDial
{
    public SceneObject before = null!;
    public SceneObject after = null!;
    public SceneObject cross = null!;
    /// <summary>Shrugs at a 0 handed in before the shake, which changes nothing.</summary>
    public SceneObject? submitButton;
    /// <summary>The number a wrong answer was, shown crossed out while the dial is already back at 0.</summary>
    public TextLabel? wrongNumber;
    /// <summary>What the apples say to a 0 before the shake: they are all still hanging there.</summary>
    public SceneObject? stillHere;
    /// <summary>The on-screen shake, kept out of sight until the first answer so it gives nothing away.</summary>
    public SceneObject? shakeButton;
    /// <summary>The tree, which shivers at a wrong count and says what the apples say.</summary>
    public SceneObject? orchard;
    /// <summary>What the apples say to a count of what still hangs there: not for long.</summary>
    public SceneObject? shakeMe;

    private treeSway? _tree;

    private readonly float accelerometerUpdateInterval = 1.0f / 60.0f;
    private readonly float lowPassKernelWidthInSeconds = 1.0f;
    private float shakeDetectionThreshold = 2.0f;
    private float lowPassFilterFactor;
    private Vector3 lowPassValue;
    private bool shouldCheck;

    protected override void Start()
    {
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        lowPassValue = Input.Acceleration;
        shakeButton?.SetActive(false);
        shakeMe?.SetActive(false);
        _tree = orchard?.Get<treeSway>();
    }

    // One step a frame with a fixed weight: the frame time plays no part.
    protected override void Update()
    {
        var a = Input.Acceleration;
        float t = Math.Clamp(lowPassFilterFactor, 0f, 1f);
        lowPassValue += (a - lowPassValue) * t;
        var d = a - lowPassValue;
        if (d.LengthSquared() >= shakeDetectionThreshold)
        {
            before.SetActive(false);
            after.SetActive(true);
            shouldCheck = true;
            // "All of us are still up here" is no longer true.
            if (stillHere != null && stillHere.ActiveSelf) _tree?.Say(null);
            stillHere?.SetActive(false);
        }
    }

    public override void submit()
    {
        shakeButton?.SetActive(true);
        if (i != 0)
        {
            wrongNumber?.ShowNumber(i);
            Set(0);
            incorrect();
            // Before the shake, the apples tell what they are waiting for, and the tree shivers.
            if (!shouldCheck)
            {
                Say(shakeMe);
                _tree?.Shiver();
            }
        }
        else if (shouldCheck) completeLevel(9);
        else
        {
            NothingHappened(submitButton);
            Say(stillHere);
        }
    }

    private void Say(SceneObject? note)
    {
        if (note == null) return;
        if (_tree != null) _tree.Say(note);
        else ShowFor(note, shrugNote.Seconds);
    }

    /// <summary>The wrong-answer mark, shown now and hidden a second later; each wrong answer starts its own.</summary>
    public Routine incorrect()
    {
        Sounds.Play("wrong");
        return ShowFor(cross, 1.0f);
    }
}
