using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 12": two counters, blue and red, to be brought to 5 and 3 at the same time. One press
/// past 5 on blue or past 3 on red sets both back to 0. Each press hides the pressed button's
/// raised picture for a moment, so the button is seen to go down.
/// </summary>
public sealed class level12 : GameComponent
{
    public TextLabel textBlue = null!;
    public TextLabel textRed = null!;
    public SceneObject blueBefore = null!;
    public SceneObject redBefore = null!;
    /// <summary>The call the board makes when it wipes itself, so the wipe reads as a refusal.</summary>
    public SceneObject? noGoal;
    /// <summary>The line on that call that says why, for a goal too many on blue or on red.</summary>
    public SceneObject? blueTooMany;
    public SceneObject? redTooMany;
    /// <summary>The final whistle, up in the press that puts 5 : 3 on the board.</summary>
    public SceneObject? fullTime;
    private int blue;
    private int red;

    public void blueIncrease()
    {
        blue++;
        if (blue > 5) ResetBoth(blueTooMany);
        textBlue.ShowNumber(blue);
        if (blue == 5 && red == 3) correct();
        StartRoutine(press(true));
    }

    public void redIncrease()
    {
        red++;
        if (red > 3) ResetBoth(redTooMany);
        textRed.ShowNumber(red);
        if (blue == 5 && red == 3) correct();
        StartRoutine(press(false));
    }

    public IEnumerator<Wait> press(bool blue)
    {
        var picture = blue ? blueBefore : redBefore;
        picture.SetActive(false);
        yield return Wait.For(0.25f);
        picture.SetActive(true);
    }

    public void correct()
    {
        fullTime?.SetActive(true);
        completeLevel(12);
    }

    // The board wipes itself with a buzz and a "no goal" call that says why, so a press too many
    // is heard as well as seen. Each wipe shows the call for its own second; the first to end hides it.
    private void ResetBoth(SceneObject? why)
    {
        Sounds.Play("wrong");
        blueTooMany?.SetActive(why == blueTooMany);
        redTooMany?.SetActive(why == redTooMany);
        if (noGoal != null) ShowFor(noGoal, 1.0f);
        blue = 0;
        red = 0;
        textBlue.ShowNumber(blue);
        textRed.ShowNumber(red);
    }
}
