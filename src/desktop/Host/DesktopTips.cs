using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>
/// Shows a scene's desktop tip (how to make its gesture with a mouse) as a notice, the first
/// time that scene opens in a run: enough to find the stand-in, without repeating itself on
/// every retry. The controls overlay (F1) says the rest. A tip leaves with its scene: solved
/// quickly, it would otherwise go on talking about fingers over the next screen.
/// </summary>
internal sealed class DesktopTips
{
    public const float Seconds = 7f;
    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);
    private string? _showing;

    public void SceneStarted(string scene, string? tip, Notices notices)
    {
        if (_showing != null)
        {
            notices.Withdraw(_showing);
            _showing = null;
        }
        if (string.IsNullOrWhiteSpace(tip) || !_shown.Add(scene)) return;
        notices.Show(tip, Seconds);
        _showing = tip;
    }
}
