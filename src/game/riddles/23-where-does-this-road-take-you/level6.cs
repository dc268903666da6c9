using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 23" is typed like "Level 6" and shares its class; its answer is its own, and so is what
/// the map does about it: a wrong answer gives the loose signpost a spin, the right one shows the
/// car back at the pin, its lap behind it, in the frame the level is completed.
/// </summary>
public sealed partial class level6
{
    /// <summary>The signpost's spin, played by a miss.</summary>
    public AnimationPlayer? sign;
    public SceneObject? car;
    /// <summary>The car home again, grinning; the dotted lap shows with it.</summary>
    public SceneObject? carHome;
    public SceneObject? trail;

    public void submit23()
    {
        if (text.Text.ToLowerInvariant().Contains("here", StringComparison.Ordinal))
        {
            car?.SetActive(false);
            carHome?.SetActive(true);
            trail?.SetActive(true);
        }
        else sign?.Play();
        Answer("here", 23);
    }
}
