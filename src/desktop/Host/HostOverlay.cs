/*
 * Adds the help button, and the controls sheet when it is open, to the end of a frame's draw list.
 * It keeps no state: the caller says on each call whether help is shown. Positions are in the
 * letterbox's virtual pixels, with only the button's place converted from window pixels. Order
 * matters, since later draws cover earlier ones: shade, sheet, texts, then the button.
 */
using Trickbox.Desktop.Input;
using Trickbox.Desktop.Rendering;
using Trickbox.Platform;
using Vec2 = System.Numerics.Vector2;

namespace Trickbox.Desktop;

/// <summary>The host's own draws over the game: the "?" corner button and the controls it opens.</summary>
internal static class HostOverlay
{
    private static readonly Rgba Ink = new(0.23f, 0.18f, 0.29f, 1);
    private static readonly Rgba Sheet = new(1f, 0.98f, 0.94f, 0.97f);
    private static readonly Rgba Shade = new(0.1f, 0.07f, 0.13f, 0.55f);
    /// <summary>
    /// One lasting object per text, so each text comes with the same key on every frame; keys made
    /// inside List would differ at each call.
    /// </summary>
    private static readonly object TitleKey = new(), BodyKey = new(), CloseKey = new(), ButtonKey = new();

    public const string Title = "Playing with a mouse or the keys";

    /// <summary>
    /// Only wording: changing it changes no binding. The block is centred on its position, so added
    /// lines grow it both up towards the title and down towards the closing line.
    /// </summary>
    public const string Controls =
        "Left button: your finger. Click to tap, drag to drag, hold to hold.\n" +
        "Right click: leave a finger pinned there (right click again, or Esc, lifts it); then press or drag something else with the left button.\n" +
        "Ctrl (or Alt) + drag: two fingers, mirrored through the middle of the screen: away from it spreads, towards it pinches. Ctrl + Shift + drag: two fingers that move together.\n" +
        "S: shake the phone. Typing: into the answer field.\n\n" +
        "Keys alone: Tab / Shift+Tab (on the menus also the arrows) move the yellow ring between buttons; Enter (or Space, on the menus) presses it.\n" +
        "In a riddle the arrows move the keys' own pointer (Shift: small steps). Space is your finger there while you hold it: tap, hold, drag, throw. P pins a finger at the pointer; Ctrl held with Space makes two mirrored fingers.\n" +
        "While the answer field has the keys, letters, Space and Enter type; Tab moves on.\n\n" +
        "Esc: close what is open, or go back. F11: fullscreen. F12: screenshot. F1 or ?: this help.";

    /// <summary>The overlay's draws, after the screen's, for a window <paramref name="box"/>.</summary>
    public static void List(DrawList draws, Letterbox box, bool helpShown)
    {
        // Drawn in the letterbox's own virtual pixels, so it sits on the screen at any window size.
        draws.AddOverlay();
        var (centreWindow, radiusWindow) = HelpButton.Place(box);
        var centre = box.ToVirtual(centreWindow);
        // The diameter scaled from window to virtual pixels: with a virtual width of 1080 and a
        // box 540 wide, a radius of 20 gives 80.
        float d = radiusWindow * 2 * Letterbox.VirtualWidth / box.Width;

        if (helpShown)
        {
            draws.AddShape(ShapeKind.Rect, new Vec2(540, 960), new Vec2(1080, 1920), Vec2.One, 0, 0, Shade, default, 0);
            // Centred at (540, 960), the sheet spans 40 to 1040 across and 140 to 1780 down; texts
            // 880 wide leave 60 on either side.
            var sheet = new Vec2(1000, 1640);
            draws.AddShape(ShapeKind.Round, new Vec2(540, 960), sheet, Vec2.One, 48, 6, Sheet, Ink, 0);
            draws.AddText(TitleKey, Title, 68, 880, true, TextAlign.Center, new Vec2(540, 230), Vec2.One, 0, Ink);
            draws.AddText(BodyKey, Controls, 44, 880, true, TextAlign.Left, new Vec2(540, 920), Vec2.One, 0, Ink);
            draws.AddText(CloseKey, "Click, or press Esc, to close", 40, 880, true, TextAlign.Center, new Vec2(540, 1690), Vec2.One, 0, Ink.WithAlpha(0.6f));
        }
        // The fill and the "?" fade together while help is closed; the outline keeps full ink.
        float alpha = helpShown ? 1 : 0.55f;
        draws.AddShape(ShapeKind.Circle, centre, new Vec2(d, d), Vec2.One, 0, d * 0.08f, Rgba.White.WithAlpha(alpha), Ink, 0);
        draws.AddText(ButtonKey, "?", d * 0.7f, 0, false, TextAlign.Center, centre, Vec2.One, 0, Ink.WithAlpha(alpha));
    }
}
