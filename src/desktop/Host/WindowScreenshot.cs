using Trickbox.Desktop.Input;
using Trickbox.Desktop.Rendering;

namespace Trickbox.Desktop;

/// <summary>F12: a picture of the whole window as the player sees it, bars included, at the window's own size.</summary>
internal sealed class WindowScreenshot
{
    private readonly string _folder;
    private readonly DrawList _draws = new();

    /// <summary>The pictures go into <paramref name="saveFolder"/>'s screenshots/.</summary>
    public WindowScreenshot(string saveFolder) => _folder = Path.Combine(saveFolder, "screenshots");

    /// <summary>
    /// Draws the screen at <paramref name="raster"/>'s size off-screen (the window holds no copy of
    /// it), then sets it in a picture of the whole window <paramref name="box"/> with its bars.
    /// </summary>
    public void Take(DesktopGame game, Letterbox box, Letterbox raster, List<FingerMark> marks)
    {
        var path = Path.Combine(_folder, $"trickbox-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        var device = game.GraphicsDevice;
        try
        {
            using var target = StillPicture.NewTarget(device, raster.Width, raster.Height);
            StillPicture.DrawScene(game.Renderer, _draws, game.Engine, target, marks);
            using var whole = StillPicture.NewTarget(device, box.WindowWidth, box.WindowHeight);
            device.SetRenderTarget(whole);
            StillPicture.Letterboxed(game.Renderer, target, box, game.Engine.World.Background);
            device.SetRenderTarget(null);
            StillPicture.Save(whole, path);
            game.Log.Info($"screenshot saved to {path}");
            game.Engine.Notices.Show("Screenshot saved", 1.5f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Warn($"the screenshot could not be saved to {path}: {e.Message}");
        }
    }
}
