// Draws the game's icon from io.github.trickbox.Trickbox.svg: the PNG the launcher uses, and the
// BMP the window carries (MonoGame sets a window's icon from an "Icon.bmp" inside the game).
//   dotnet run packaging/linux/render-icon.cs
#:package Svg.Skia@5.2.3
#:package SkiaSharp@4.148.0
#:package SkiaSharp.NativeAssets.Linux.NoDependencies@4.148.0
using SkiaSharp;
using Svg.Skia;

// Run from the repository or from this folder.
var here = File.Exists("io.github.trickbox.Trickbox.svg") ? Directory.GetCurrentDirectory() : Path.GetFullPath("packaging/linux");
var svgPath = Path.Combine(here, "io.github.trickbox.Trickbox.svg");
using var svg = new SKSvg();
var picture = svg.Load(svgPath) ?? throw new InvalidOperationException($"{svgPath} has nothing to draw");

SKBitmap Render(int size)
{
    var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    using var canvas = new SKCanvas(bitmap);
    canvas.Clear(SKColors.Transparent);
    canvas.Scale(size / picture.CullRect.Width, size / picture.CullRect.Height);
    canvas.DrawPicture(picture);
    return bitmap;
}

using (var png = Render(256))
using (var file = File.Create(Path.Combine(here, "io.github.trickbox.Trickbox.png")))
    png.Encode(file, SKEncodedImageFormat.Png, 100);

using (var small = Render(64))
    File.WriteAllBytes(Path.Combine(here, "../../src/desktop/Icon.bmp"), Bmp(small));
Console.WriteLine($"wrote {Path.Combine(here, "io.github.trickbox.Trickbox.png")} and src/desktop/Icon.bmp");

// A 32-bit top-down BMP with an alpha mask (a BITMAPV4HEADER), which SDL reads with its transparency.
static byte[] Bmp(SKBitmap b)
{
    int w = b.Width, h = b.Height, pixels = w * h * 4;
    const int headers = 14 + 108;
    var o = new byte[headers + pixels];
    void U16(int at, int v) => BitConverter.GetBytes((ushort)v).CopyTo(o, at);
    void U32(int at, uint v) => BitConverter.GetBytes(v).CopyTo(o, at);
    o[0] = (byte)'B'; o[1] = (byte)'M';
    U32(2, (uint)o.Length); U32(10, headers);
    U32(14, 108); U32(18, (uint)w); U32(22, unchecked((uint)-h)); U16(26, 1); U16(28, 32);
    U32(30, 3); U32(34, (uint)pixels); U32(38, 2835); U32(42, 2835);
    U32(54, 0x00ff0000); U32(58, 0x0000ff00); U32(62, 0x000000ff); U32(66, 0xff000000);
    U32(70, 0x73524742); // "sRGB"
    int p = headers;
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = b.GetPixel(x, y);
            o[p++] = c.Blue; o[p++] = c.Green; o[p++] = c.Red; o[p++] = c.Alpha;
        }
    return o;
}
