using Microsoft.Xna.Framework;
using Trickbox.Desktop.Input;
using Trickbox.Desktop.Rendering;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>What the window shows in a frame of play: the bars, the screen, and the host's overlay over it.</summary>
internal static class WindowFrame
{
    /// <summary>
    /// Writes the frame's draws into <paramref name="frame"/>: the window <paramref name="box"/>,
    /// its pictures rasterised for the letterbox <paramref name="raster"/> the window settled on.
    /// </summary>
    public static void List(DrawList frame, Engine engine, Letterbox box, Letterbox raster, List<FingerMark>? marks, bool helpShown)
    {
        frame.Begin(DrawView.Window(box, raster));
        frame.AddBars(BarColour(engine.World.Background));
        SceneRenderer.List(frame, engine, marks);
        HostOverlay.List(frame, box, helpShown);
    }

    /// <summary>The bars beside the screen, in a darker tone of the background.</summary>
    public static Color BarColour(Rgba background) =>
        new(background.R * 0.42f, background.G * 0.4f, background.B * 0.4f, 1f);
}
