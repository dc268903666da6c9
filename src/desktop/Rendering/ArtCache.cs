using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Svg.Skia;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// Pictures and shapes rasterised for the current render scale and kept as textures. SVGs are
/// parsed once per run, and their rasters are kept on disk too (keyed by the file's content
/// and the pixel size), so a scene that was drawn before opens without parsing or rasterising.
/// Every texture holds premultiplied colour, which is what AlphaBlend expects.
/// </summary>
internal sealed class ArtCache : IDisposable
{
    private readonly record struct ArtKey(string Name, int Width, int Height);
    private readonly record struct ShapeKey(ShapeKind Kind, int Width, int Height, int Corner, int Outline, bool Ring);

    private sealed class Entry
    {
        public required Texture2D Texture;
        public long LastUsed;
    }

    /// <summary>Cache entries not drawn for this many frames are let go.</summary>
    private const int KeepFrames = 600;
    private const int MaxSide = 4096;

    private readonly GraphicsDevice _device;
    private readonly ContentLibrary _content;
    private readonly GameLog _log;
    private readonly string? _diskFolder;
    private readonly Dictionary<ArtKey, Entry> _art = new();
    private readonly Dictionary<ShapeKey, Entry> _shapes = new();
    private readonly Dictionary<string, SKPicture?> _pictures = new(StringComparer.Ordinal);
    // The documents own their pictures; they live as long as the cache.
    private readonly List<SKSvg> _documents = new();
    private readonly Dictionary<string, string?> _hashes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<ArtKey> _dropArt = new();
    private readonly List<ShapeKey> _dropShapes = new();
    private long _frame;

    public ArtCache(GraphicsDevice device, ContentLibrary content, GameLog log, string? diskFolder)
    {
        _device = device;
        _content = content;
        _log = log;
        _diskFolder = diskFolder;
        Prune();
    }

    /// <summary>
    /// Rasters not used for a month (each window size makes its own) and temporary files left by
    /// a killed run are removed, so the cache does not grow for ever.
    /// </summary>
    private void Prune()
    {
        if (_diskFolder == null || !Directory.Exists(_diskFolder)) return;
        var now = DateTime.UtcNow;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_diskFolder))
            {
                var age = now - File.GetLastWriteTimeUtc(f);
                bool stale = f.EndsWith(".tmp", StringComparison.Ordinal) ? age > TimeSpan.FromHours(1) : age > TimeSpan.FromDays(30);
                if (stale) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"the art cache folder {_diskFolder} could not be tidied ({e.Message})");
        }
    }

    public int MemoryHits { get; private set; }
    public int DiskHits { get; private set; }
    public int Rasterised { get; private set; }
    public double RasterMilliseconds { get; private set; }

    /// <summary>$XDG_CACHE_HOME/trickbox/art, or ~/.cache/trickbox/art; null when neither can be had.</summary>
    public static string? DefaultDiskFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string? root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : null;
        if (root == null)
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return null;
            root = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()
                ? Path.Combine(home, ".cache")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        return Path.Combine(root, "trickbox", "art");
    }

    /// <summary>Marks the start of a frame, for letting go of what has not been drawn for a while.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        Sweep(_art, _dropArt);
        Sweep(_shapes, _dropShapes);
    }

    private void Sweep<TKey>(Dictionary<TKey, Entry> entries, List<TKey> drop) where TKey : notnull
    {
        drop.Clear();
        foreach (var (key, entry) in entries)
            if (_frame - entry.LastUsed > KeepFrames) drop.Add(key);
        foreach (var key in drop)
        {
            entries[key].Texture.Dispose();
            entries.Remove(key);
        }
    }

    /// <summary>The picture at this pixel size; a soft grey box with a cross if it cannot be drawn.</summary>
    public Texture2D Art(string name, int width, int height)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var key = new ArtKey(name, width, height);
        if (_art.TryGetValue(key, out var hit))
        {
            hit.LastUsed = _frame;
            MemoryHits++;
            return hit.Texture;
        }
        var texture = LoadArt(name, width, height);
        _art[key] = new Entry { Texture = texture, LastUsed = _frame };
        return texture;
    }

    /// <summary>
    /// A white shape (or, with <paramref name="ring"/>, just its outline) to be tinted when drawn.
    /// Sizes are in pixels. The fill reaches to the middle of the outline, so the two meet
    /// without a seam.
    /// </summary>
    public Texture2D Shape(ShapeKind kind, int width, int height, float corner, float outline, bool ring)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var key = new ShapeKey(kind, width, height, (int)MathF.Round(corner * 4), (int)MathF.Round(outline * 4), ring);
        if (_shapes.TryGetValue(key, out var hit))
        {
            hit.LastUsed = _frame;
            MemoryHits++;
            return hit.Texture;
        }
        var watch = Stopwatch.StartNew();
        using var bitmap = NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            DrawShape(canvas, kind, width, height, corner, outline, ring);
        }
        var texture = ToTexture(bitmap);
        Count(watch);
        _shapes[key] = new Entry { Texture = texture, LastUsed = _frame };
        return texture;
    }

    private static void DrawShape(SKCanvas canvas, ShapeKind kind, int width, int height, float corner, float outline, bool ring)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        float inset = outline / 2;
        var rect = new SKRect(inset, inset, width - inset, height - inset);
        if (ring)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = outline;
        }
        else paint.Style = SKPaintStyle.Fill;
        switch (kind)
        {
            case ShapeKind.Circle:
                canvas.DrawOval(rect, paint);
                break;
            case ShapeKind.Round:
                float r = Math.Clamp(corner - inset, 0, MathF.Min(rect.Width, rect.Height) / 2);
                canvas.DrawRoundRect(rect, r, r, paint);
                break;
            default:
                canvas.DrawRect(rect, paint);
                break;
        }
    }

    private Texture2D LoadArt(string name, int width, int height)
    {
        var hash = Hash(name);
        string? diskPath = hash != null && _diskFolder != null ? Path.Combine(_diskFolder, $"{hash}-{width}x{height}.png") : null;
        if (diskPath != null && TryLoadDisk(diskPath, width, height) is { } cached)
        {
            DiskHits++;
            return cached;
        }

        var watch = Stopwatch.StartNew();
        var picture = hash == null ? null : Picture(name);
        using var bitmap = NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            if (picture != null)
            {
                var box = picture.CullRect;
                canvas.Scale(width / Math.Max(1, box.Width), height / Math.Max(1, box.Height));
                canvas.Translate(-box.Left, -box.Top);
                canvas.DrawPicture(picture);
            }
            else DrawPlaceholder(canvas, width, height);
        }
        var texture = ToTexture(bitmap, noteOpaque: picture != null);
        Count(watch);
        if (picture != null && diskPath != null) SaveDisk(bitmap, diskPath);
        return texture;
    }

    private void Count(Stopwatch watch)
    {
        Rasterised++;
        RasterMilliseconds += watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The file's content hash, so an edited picture is never served from an old raster.</summary>
    private string? Hash(string name)
    {
        if (_hashes.TryGetValue(name, out var known)) return known;
        string? hash = null;
        if (!_content.HasArt(name)) Report(name, $"there is no picture \"{name}\" in {_content.ArtDir}; drawing a placeholder");
        else
        {
            try
            {
                hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(_content.ArtPath(name))), 0, 12);
            }
            catch (IOException e)
            {
                Report(name, $"the picture \"{name}\" could not be read ({e.Message}); drawing a placeholder");
            }
        }
        _hashes[name] = hash;
        return hash;
    }

    private SKPicture? Picture(string name)
    {
        if (_pictures.TryGetValue(name, out var known)) return known;
        SKPicture? picture = null;
        try
        {
            var svg = new SKSvg();
            _documents.Add(svg);
            picture = svg.Load(_content.ArtPath(name));
            if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                picture = null;
                Report(name, $"the picture \"{name}\" has nothing to draw; drawing a placeholder");
            }
        }
        catch (Exception e)
        {
            // Svg.Skia throws many kinds for a broken file; none of them may stop the game.
            Report(name, $"the picture \"{name}\" could not be read ({e.GetType().Name}: {e.Message}); drawing a placeholder");
        }
        _pictures[name] = picture;
        return picture;
    }

    private void Report(string name, string message)
    {
        if (_reported.Add(name)) _log.Warn(message);
    }

    private static void DrawPlaceholder(SKCanvas canvas, int width, int height)
    {
        float line = Math.Max(1, MathF.Min(width, height) * 0.04f);
        var rect = new SKRect(line / 2, line / 2, width - line / 2, height - line / 2);
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x9a, 0x96, 0xa0, 0x60), Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Color = new SKColor(0x6e, 0x69, 0x78, 0xb0), Style = SKPaintStyle.Stroke, StrokeWidth = line };
        float r = MathF.Min(width, height) * 0.08f;
        canvas.DrawRoundRect(rect, r, r, fill);
        canvas.DrawRoundRect(rect, r, r, stroke);
        canvas.DrawLine(rect.Left, rect.Top, rect.Right, rect.Bottom, stroke);
        canvas.DrawLine(rect.Right, rect.Top, rect.Left, rect.Bottom, stroke);
    }

    private static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    private Texture2D ToTexture(SKBitmap bitmap, bool noteOpaque = false)
    {
        var texture = new Texture2D(_device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        var pixels = bitmap.GetPixelSpan();
        texture.SetData(pixels.ToArray());
        if (noteOpaque && HasNoSeeThroughPixel(pixels)) texture.Tag = OpaqueTag;
        return texture;
    }

    private static readonly object OpaqueTag = new();

    /// <summary>True for a picture with no pixel that lets what is under it show (a backdrop, mostly).</summary>
    public static bool IsOpaque(Texture2D texture) => ReferenceEquals(texture.Tag, OpaqueTag);

    private static bool HasNoSeeThroughPixel(ReadOnlySpan<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // RGBA in memory: alpha is the top byte of each little-endian word.
        uint all = 0xFF000000;
        foreach (var w in words) all &= w;
        return (all & 0xFF000000) == 0xFF000000;
    }

    private Texture2D? TryLoadDisk(string path, int width, int height)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var data = SKData.Create(path);
            if (data == null) return null;
            using var codec = SKCodec.Create(data);
            if (codec == null || codec.Info.Width != width || codec.Info.Height != height) return null;
            using var bitmap = NewBitmap(width, height);
            if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) != SKCodecResult.Success) return null;
            // Marks it as in use, for the tidying at start.
            try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return ToTexture(bitmap, noteOpaque: true);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void SaveDisk(SKBitmap bitmap, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            // A unique name, then a rename: two games running at once never read half a file.
            var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            using (var file = File.Create(temp)) png.SaveTo(file);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_reported.Add("\0disk")) _log.Info($"the art cache folder {_diskFolder} cannot be written ({e.Message}); pictures are drawn afresh each run");
        }
    }

    public void Dispose()
    {
        foreach (var e in _art.Values) e.Texture.Dispose();
        foreach (var e in _shapes.Values) e.Texture.Dispose();
        foreach (var d in _documents) d.Dispose();
        _documents.Clear();
        _art.Clear();
        _shapes.Clear();
        _pictures.Clear();
    }
}
