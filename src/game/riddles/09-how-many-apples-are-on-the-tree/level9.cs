using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 9": shake the phone, then answer 0. A shake is a reading that jumps away from the
/// slow-moving average of the accelerometer: the average follows tilting, so only a sharp jolt
/// leaves a gap of 2 g or more. The first shake swaps the pictures and arms the answer for the
/// rest of the visit. Until then a wrong count gets a line of the tree's that says where to look:
/// at the two robins among the apples, or at the day it is, never at the shake itself.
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
    /// <summary>What the robins call as a count of 7 shakes them off the tree.</summary>
    public SceneObject? flyOff;
    /// <summary>A count of 7 once the robins have gone.</summary>
    public SceneObject? flewOff;
    /// <summary>A count of the five apples: right this minute, but it is harvest day.</summary>
    public SceneObject? harvest;
    public SceneObject? belowNone;
    public SceneObject? countAgain;

    private const int Hanging = 7, Apples = 5;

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
            int was = i;
            wrongNumber?.ShowNumber(i);
            Set(0);
            incorrect();
            if (!shouldCheck) Answer(was);
        }
        else if (shouldCheck) completeLevel(9);
        else
        {
            NothingHappened(submitButton);
            Say(stillHere);
        }
    }

    // Before the shake the tree shivers at a wrong count, which is enough to send off any robin
    // still perched there; the line that goes with it points at what to look at next.
    private void Answer(int was)
    {
        bool perched = _tree is { BirdsFlown: false };
        _tree?.Shiver();
        if (was < 0) Say(belowNone);
        else if (was == Hanging && perched) _tree!.Scare(flyOff);
        else if (was == Hanging) Say(flewOff);
        else if (was == Apples) Say(harvest);
        else Say(countAgain);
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
