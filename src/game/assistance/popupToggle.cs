using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// A question shown over the level, such as "Show the solution?", opened and closed by buttons.
/// Its yes-button is bound straight to the operation that opens the panel, and a button calls one
/// operation only, so the question closes itself as soon as one more copy of that panel is open.
/// </summary>
public sealed class popupToggle : GameComponent
{
    public SceneObject popup = null!;
    /// <summary>The template of the panel the question asks about; may be left out.</summary>
    public SceneObject? panel;

    private int _panelsOpen;

    public void open()
    {
        _panelsOpen = PanelsOpen();
        popup.SetActive(true);
    }

    public void close() => popup.SetActive(false);

    protected override void Update()
    {
        if (panel == null || !popup.ActiveSelf) return;
        int now = PanelsOpen();
        if (now > _panelsOpen) popup.SetActive(false);
        else _panelsOpen = now;
    }

    private int PanelsOpen() => panel == null || Object.World == null ? 0 : Object.World.CountNamed(panel.Name);
}
