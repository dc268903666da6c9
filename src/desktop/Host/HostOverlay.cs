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
    private static readonly object TitleKey = new(), BodyKey = new(), CloseKey = new(), ButtonKey = new();

    public const string Title = "Playing with a mouse";

    public const string Controls =
        "Left button: your finger. Click to tap, drag to drag, hold to hold.\n\n" +
        "Right click: leave a finger pinned where the pointer is. To hold two things at once, right-click one and press or drag the other with the left button. Right click again, or Esc, to lift it.\n\n" +
        "Ctrl (or Alt) + drag: two fingers, mirrored through the middle of the screen. Drag away from the middle to spread them, towards it to pinch.\n\n" +
        "Ctrl + Shift + drag: two fingers that move together.\n\n" +
        "S: shake the phone.\n\n" +
        "Keyboard: types into the answer field.\n\n" +
        "A touchscreen works as it is, finger for finger.\n\n" +
        "Esc: close what is open on top, or go back (home, from a riddle).\n" +
        "F11: fullscreen, and back. F12: save a screenshot.\nF1 or ?: show or hide this help.";

    /// <summary>The overlay's draws, after the screen's, for a window <paramref name="box"/>.</summary>
    public static void List(DrawList draws, Letterbox box, bool helpShown)
    {
        // Drawn in the letterbox's own virtual pixels, so it sits on the screen at any window size.
        draws.AddOverlay();
        var (centreWindow, radiusWindow) = HelpButton.Place(box);
        var centre = box.ToVirtual(centreWindow);
        float d = radiusWindow * 2 * Letterbox.VirtualWidth / box.Width;

        if (helpShown)
        {
            draws.AddShape(ShapeKind.Rect, new Vec2(540, 960), new Vec2(1080, 1920), Vec2.One, 0, 0, Shade, default, 0);
            var sheet = new Vec2(1000, 1640);
            draws.AddShape(ShapeKind.Round, new Vec2(540, 960), sheet, Vec2.One, 48, 6, Sheet, Ink, 0);
            draws.AddText(TitleKey, Title, 68, 880, true, TextAlign.Center, new Vec2(540, 230), Vec2.One, 0, Ink);
            draws.AddText(BodyKey, Controls, 44, 880, true, TextAlign.Left, new Vec2(540, 920), Vec2.One, 0, Ink);
            draws.AddText(CloseKey, "Click anywhere to close", 40, 880, true, TextAlign.Center, new Vec2(540, 1690), Vec2.One, 0, Ink.WithAlpha(0.6f));
        }
        float alpha = helpShown ? 1 : 0.55f;
        draws.AddShape(ShapeKind.Circle, centre, new Vec2(d, d), Vec2.One, 0, d * 0.08f, Rgba.White.WithAlpha(alpha), Ink, 0);
        draws.AddText(ButtonKey, "?", d * 0.7f, 0, false, TextAlign.Center, centre, Vec2.One, 0, Ink.WithAlpha(alpha));
    }
}
