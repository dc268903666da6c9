using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>
/// The level select's switch between the boxes: the game's own, then each riddle pack found.
/// It names the open box; a press opens the next one (or the one before) and shows its
/// riddles. With no pack found there is nothing to switch, and it stays out of sight.
/// </summary>
public sealed class boxSwitch : GameComponent
{
    public const string MainBox = "The main box";

    public TextLabel label = null!;

    protected override void Start()
    {
        if (Packs.Packs.Count == 0)
        {
            Object.SetActive(false);
            return;
        }
        label.Text = OpenPack?.Name ?? MainBox;
    }

    [LeadsTo("Levels")]
    public void next() => Step(+1);

    [LeadsTo("Levels")]
    public void previous() => Step(-1);

    // The boxes in a ring: the main box is place 0, pack k is place k + 1.
    private void Step(int by)
    {
        var packs = Packs.Packs;
        int places = packs.Count + 1;
        int here = 0;
        for (int k = 0; k < packs.Count; k++) if (ReferenceEquals(packs[k], OpenPack)) here = k + 1;
        int to = ((here + by) % places + places) % places;
        OpenBox(to == 0 ? null : packs[to - 1]);
        Scenes.Load("Levels");
    }
}
