// Draws the game's icon from io.github.trickbox.Trickbox.svg: the PNG the launcher uses, the
// BMP the window carries (MonoGame sets a window's icon from an "Icon.bmp" inside the game) and
// the ICO that Windows shows on Trickbox.exe (packaging/windows/Trickbox.ico).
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
var icoPath = Path.Combine(here, "../windows/Trickbox.ico");
Directory.CreateDirectory(Path.GetDirectoryName(icoPath)!);
File.WriteAllBytes(icoPath, Ico([16, 24, 32, 48, 64, 128, 256]));
Console.WriteLine($"wrote {Path.Combine(here, "io.github.trickbox.Trickbox.png")}, src/desktop/Icon.bmp and packaging/windows/Trickbox.ico");

// An icon with one picture per size, as Explorer picks from them: up to 64 pixels an
// uncompressed bitmap (what every Windows reads), above that a PNG (Vista on), which keeps the
// 256-pixel one small.
byte[] Ico(int[] sizes)
{
    var images = new List<byte[]>();
    foreach (var size in sizes)
    {
        using var b = Render(size);
        if (size <= 64) images.Add(IconDib(b));
        else
        {
            using var data = b.Encode(SKEncodedImageFormat.Png, 100);
            images.Add(data.ToArray());
        }
    }
    using var o = new MemoryStream();
    using var w = new BinaryWriter(o);
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        // A width or height of 256 is written as 0.
        w.Write((byte)(sizes[i] & 0xff)); w.Write((byte)(sizes[i] & 0xff));
        w.Write((byte)0); w.Write((byte)0);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write((uint)images[i].Length); w.Write((uint)offset);
        offset += images[i].Length;
    }
    foreach (var image in images) w.Write(image);
    w.Flush();
    return o.ToArray();
}

// An icon's bitmap: a BITMAPINFOHEADER of twice the height (the colour rows, then the mask's),
// 32-bit BGRA rows from the bottom up, then a 1-bit mask that the alpha makes redundant but
// the format still wants, each of its rows padded to 4 bytes.
static byte[] IconDib(SKBitmap b)
{
    int w = b.Width, h = b.Height, maskRow = (w + 31) / 32 * 4;
    var o = new byte[40 + w * h * 4 + maskRow * h];
    void U16(int at, int v) => BitConverter.GetBytes((ushort)v).CopyTo(o, at);
    void U32(int at, uint v) => BitConverter.GetBytes(v).CopyTo(o, at);
    U32(0, 40); U32(4, (uint)w); U32(8, (uint)(2 * h)); U16(12, 1); U16(14, 32);
    U32(20, (uint)(w * h * 4 + maskRow * h));
    int p = 40;
    for (int y = h - 1; y >= 0; y--)
        for (int x = 0; x < w; x++)
        {
            var c = b.GetPixel(x, y);
            o[p++] = c.Blue; o[p++] = c.Green; o[p++] = c.Red; o[p++] = c.Alpha;
        }
    for (int y = h - 1; y >= 0; y--, p += maskRow)
        for (int x = 0; x < w; x++)
            if (b.GetPixel(x, y).Alpha == 0) o[p + x / 8] |= (byte)(0x80 >> (x % 8));
    return o;
}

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
