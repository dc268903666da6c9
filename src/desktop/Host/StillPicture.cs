using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Trickbox.Desktop.Input;
using Trickbox.Desktop.Rendering;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>A picture of the screen drawn off-screen and written as a PNG: --shot and the F12 screenshot.</summary>
internal static class StillPicture
{
    public static RenderTarget2D NewTarget(GraphicsDevice device, int width, int height) =>
        new(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    /// <summary>The scene, at a render target's scale, into that target.</summary>
    public static void DrawScene(SceneRenderer renderer, DrawList draws, Engine engine, RenderTarget2D target, List<FingerMark>? marks)
    {
        var device = renderer.Batch.GraphicsDevice;
        device.SetRenderTarget(target);
        draws.Begin(DrawView.Whole(target.Width, target.Height));
        SceneRenderer.List(draws, engine, marks);
        renderer.Draw(draws);
        device.SetRenderTarget(null);
    }

    /// <summary>A picture of the screen letterboxed into the current target, with the window's bars.</summary>
    public static void Letterboxed(SceneRenderer renderer, RenderTarget2D scene, Letterbox box, Rgba background)
    {
        renderer.Batch.GraphicsDevice.Clear(WindowFrame.BarColour(background));
        var batch = renderer.Batch;
        bool exact = scene.Width == box.Width && scene.Height == box.Height;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, exact ? SamplerState.PointClamp : SamplerState.LinearClamp,
            DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(scene, new Rectangle(box.X, box.Y, box.Width, box.Height), Color.White);
        batch.End();
    }

    /// <summary>Writes what a render target holds as a PNG.</summary>
    public static void Save(RenderTarget2D target, string path)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        target.GetData(pixels);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(target.Width, target.Height,
            SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
