using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Xna.Framework;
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
internal readonly record struct Piece(Texture2D Texture, Rectangle Source);

internal sealed class ArtCache : IDisposable
{
    private readonly record struct ArtKey(string Name, int Width, int Height);
    private readonly record struct ShapeKey(ShapeKind Kind, int Width, int Height, int Corner, int Outline, bool Ring);

    private sealed class Held
    {
        public required Piece Piece;
        public AtlasPage? Page;
        public long LastUsed;
    }

    /// <summary>
    /// One texture that many small shapes share, filled shelf by shelf, so the sprites of a scene
    /// batch together instead of switching texture at every shape. Each shape has a border of
    /// its own edge pixels around it, so a scaled or turned shape samples just as it would from a
    /// texture of its own. A page is let go when none of its shapes is in use any more, but for
    /// the first, part of which holds the text's glyphs (see <see cref="GlyphPage"/>): it is
    /// only filled again from its first shelf.
    /// </summary>
    private sealed class AtlasPage
    {
        public required Texture2D Texture;
        /// <summary>How far down shapes may go (the rows below hold glyphs); 0: the whole page.</summary>
        public int Bottom;
        public bool Kept;
        public int X, Y, ShelfHeight, Live;

        public bool TryPlace(int w, int h, out Point at)
        {
            int width = Texture.Width;
            if (X + w > width) { X = 0; Y += ShelfHeight; ShelfHeight = 0; }
            if (Y + h > (Bottom > 0 ? Bottom : Texture.Height) || w > width) { at = default; return false; }
            at = new Point(X, Y);
            X += w;
            ShelfHeight = Math.Max(ShelfHeight, h);
            return true;
        }
    }

    // A page is twice as wide as it is tall, both powers of two, so a shape samples its page
    // at the very same texel as it did from a square page. The first page keeps its lowest
    // rows for the text's glyphs: the whole box's text, every size, fills some 150 of them.
    private const int AtlasWidth = 2048, AtlasHeight = 1024, GlyphRows = 256;
    /// <summary>Shapes up to this size share atlas pages; bigger ones have a texture each.</summary>
    private const int AtlasMaxSide = 384;
    private readonly List<AtlasPage> _pages = new();

    /// <summary>Cache entries not drawn for this many frames are let go.</summary>
    private const int KeepFrames = 600;
    private const int MaxSide = 4096;

    private readonly GraphicsDevice _device;
    private readonly ContentLibrary _content;
    private readonly GameLog _log;
    private readonly string? _diskFolder;
    private readonly Dictionary<ArtKey, Held> _art = new();
    private readonly Dictionary<ShapeKey, Held> _shapes = new();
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

    private void Sweep<TKey>(Dictionary<TKey, Held> entries, List<TKey> drop) where TKey : notnull
    {
        drop.Clear();
        foreach (var (key, entry) in entries)
            if (_frame - entry.LastUsed > KeepFrames) drop.Add(key);
        foreach (var key in drop)
        {
            var entry = entries[key];
            entries.Remove(key);
            if (entry.Page == null) entry.Piece.Texture.Dispose();
            else if (--entry.Page.Live > 0) continue;
            else if (entry.Page.Kept) entry.Page.X = entry.Page.Y = entry.Page.ShelfHeight = 0;
            else
            {
                entry.Page.Texture.Dispose();
                _pages.Remove(entry.Page);
            }
        }
    }

    private RenderTarget2D? _lastFrame;
    private Texture2D? _nothing;

    /// <summary>
    /// Draws the screen as it is into the picture that stands for the scene before
    /// (<see cref="ContentLibrary.LastFrame"/>), made or remade at this size.
    /// </summary>
    public void KeepLastFrame(int width, int height, Action<RenderTarget2D> draw)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        if (_lastFrame == null || _lastFrame.Width != width || _lastFrame.Height != height)
        {
            _lastFrame?.Dispose();
            _lastFrame = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        draw(_lastFrame);
    }

    /// <summary>The picture at this pixel size; a soft grey box with a cross if it cannot be drawn.</summary>
    public Piece Art(string name, int width, int height)
    {
        if (name == ContentLibrary.LastFrame)
        {
            // Before any scene has ended there is nothing to show, and nothing is drawn.
            if (_lastFrame != null) return new Piece(_lastFrame, _lastFrame.Bounds);
            if (_nothing == null)
            {
                _nothing = new Texture2D(_device, 1, 1, false, SurfaceFormat.Color);
                _nothing.SetData(new[] { Color.Transparent });
            }
            return new Piece(_nothing, _nothing.Bounds);
        }
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var key = new ArtKey(name, width, height);
        if (_art.TryGetValue(key, out var hit))
        {
            hit.LastUsed = _frame;
            MemoryHits++;
            return hit.Piece;
        }
        var entry = LoadArt(name, width, height);
        entry.LastUsed = _frame;
        _art[key] = entry;
        return entry.Piece;
    }

    /// <summary>
    /// The first atlas page, made now, and the part of it kept for shapes (all but its lowest
    /// rows): the text renderer puts its glyphs in the rest, so that a scene's text and its buttons' shapes are drawn from one texture and batch
    /// together.
    /// </summary>
    public (Texture2D Texture, Rectangle ShapesPart) GlyphPage()
    {
        if (_pages.Count == 0 || !_pages[0].Kept)
        {
            var page = new AtlasPage
            {
                Texture = new Texture2D(_device, AtlasWidth, AtlasHeight, false, SurfaceFormat.Color), Bottom = AtlasHeight - GlyphRows, Kept = true,
            };
            _pages.Insert(0, page);
        }
        return (_pages[0].Texture, new Rectangle(0, 0, AtlasWidth, AtlasHeight - GlyphRows));
    }

    /// <summary>
    /// While the screen rests: one large raster made ahead for the scenes that come next put
    /// into a texture of its own now, so that the first frame of the next scene does not spend
    /// its time uploading it (a window-sized backdrop takes 3–9 ms under software GL). Small
    /// ones are quick to copy into an atlas page and wait for their scene: where they land on a
    /// page then follows the order a scene draws them, not the timing of the thread that made
    /// them (a picture at a fractional place samples its page a shade differently elsewhere).
    /// False when none waits.
    /// </summary>
    public bool UploadAhead()
    {
        if (Prefetch == null || !Prefetch.TakeAny(AtlasMaxSide, out var name, out int width, out int height, out var bitmap)) return false;
        using (bitmap)
        {
            var key = new ArtKey(name, width, height);
            if (_art.ContainsKey(key)) return true;
            var entry = Hold(bitmap, noteOpaque: true);
            entry.LastUsed = _frame;
            _art[key] = entry;
            UploadedAhead++;
        }
        return true;
    }

    /// <summary>Rasters made ahead that were put into textures before their scene asked for them.</summary>
    public int UploadedAhead { get; private set; }

    /// <summary>
    /// A white shape (or, with <paramref name="ring"/>, just its outline) to be tinted when drawn.
    /// Sizes are in pixels. The fill reaches to the middle of the outline, so the two meet
    /// without a seam.
    /// </summary>
    public Piece Shape(ShapeKind kind, int width, int height, float corner, float outline, bool ring)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var key = new ShapeKey(kind, width, height, (int)MathF.Round(corner * 4), (int)MathF.Round(outline * 4), ring);
        if (_shapes.TryGetValue(key, out var hit))
        {
            hit.LastUsed = _frame;
            MemoryHits++;
            return hit.Piece;
        }
        var watch = Stopwatch.StartNew();
        using var bitmap = NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            DrawShape(canvas, kind, width, height, corner, outline, ring);
        }
        var entry = Hold(bitmap, noteOpaque: false);
        entry.LastUsed = _frame;
        Count(watch);
        _shapes[key] = entry;
        return entry.Piece;
    }

    /// <summary>A raster into an atlas page when it is small, else into a texture of its own.</summary>
    private Held Hold(SKBitmap bitmap, bool noteOpaque) =>
        bitmap.Width <= AtlasMaxSide && bitmap.Height <= AtlasMaxSide
            ? IntoAtlas(bitmap)
            : new Held { Piece = new Piece(ToTexture(bitmap, noteOpaque), new Rectangle(0, 0, bitmap.Width, bitmap.Height)) };

    private Held IntoAtlas(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height, pw = w + 2, ph = h + 2;
        AtlasPage? page = null;
        Point at = default;
        foreach (var p in _pages)
            if (p.TryPlace(pw, ph, out at)) { page = p; break; }
        if (page == null)
        {
            page = new AtlasPage { Texture = new Texture2D(_device, AtlasWidth, AtlasHeight, false, SurfaceFormat.Color) };
            _pages.Add(page);
            page.TryPlace(pw, ph, out at);
        }
        // The shape with a one-pixel border that repeats its edge, as clamped sampling would.
        Upload(page.Texture, at, bitmap, border: 1);
        page.Live++;
        return new Held { Piece = new Piece(page.Texture, new Rectangle(at.X + 1, at.Y + 1, w, h)), Page = page };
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

    /// <summary>Where a raster of a picture with this content hash is kept on disk.</summary>
    public static string DiskPath(string folder, string hash, int width, int height) => Path.Combine(folder, $"{hash}-{width}x{height}.png");

    /// <summary>
    /// A 64-bit FNV-1a hash of the file, in 16 hex digits. It only names the cached rasters, so it
    /// need not be a cryptographic one: loading those libraries cost about 5 MB of memory for a
    /// hash of a few files at start.
    /// </summary>
    public static string HashOf(string path)
    {
        ulong hash = 0xcbf29ce484222325;
        foreach (byte b in File.ReadAllBytes(path)) hash = (hash ^ b) * 0x100000001b3;
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A picture rasterised to fill a bitmap of this size.</summary>
    public static SKBitmap Rasterise(SKPicture picture, int width, int height)
    {
        var bitmap = NewBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var box = picture.CullRect;
        canvas.Scale(width / Math.Max(1, box.Width), height / Math.Max(1, box.Height));
        canvas.Translate(-box.Left, -box.Top);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    /// <summary>Set by the window: rasters made ahead of time, off the main thread, for the scenes to come.</summary>
    public ArtPrefetch? Prefetch { get; set; }
    public int PrefetchHits { get; private set; }

    private Held LoadArt(string name, int width, int height)
    {
        if (Prefetch?.Take(name, width, height) is { } ready)
        {
            using (ready)
            {
                PrefetchHits++;
                return Hold(ready, noteOpaque: true);
            }
        }
        var hash = Hash(name);
        string? diskPath = hash != null && _diskFolder != null ? DiskPath(_diskFolder, hash, width, height) : null;
        if (diskPath != null && TryLoadDisk(diskPath, width, height) is { } cached)
        {
            DiskHits++;
            return cached;
        }
        // There but not readable (cut short, or another size): the new raster goes over it.
        bool broken = diskPath != null && File.Exists(diskPath);

        var watch = Stopwatch.StartNew();
        var picture = hash == null ? null : Picture(name);
        using var bitmap = picture != null ? Rasterise(picture, width, height) : NewBitmap(width, height);
        if (picture == null)
        {
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            DrawPlaceholder(canvas, width, height);
        }
        var entry = Hold(bitmap, noteOpaque: picture != null);
        Count(watch);
        if (picture != null && diskPath != null) SaveDisk(bitmap, diskPath, broken);
        return entry;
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
                hash = HashOf(_content.ArtPath(name));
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
        var picture = LoadPicture(_content.ArtPath(name), _documents, out var problem);
        if (problem != null) Report(name, $"the picture \"{name}\" {problem}; drawing a placeholder");
        _pictures[name] = picture;
        return picture;
    }

    /// <summary>
    /// Reads an SVG into a picture, keeping its document alive in <paramref name="documents"/>; null,
    /// with what is wrong, for a file that is broken or has nothing to draw.
    /// </summary>
    public static SKPicture? LoadPicture(string path, List<SKSvg> documents, out string? problem)
    {
        problem = null;
        try
        {
            var svg = new SKSvg();
            documents.Add(svg);
            var picture = svg.Load(path);
            if (picture != null && picture.CullRect.Width > 0 && picture.CullRect.Height > 0) return picture;
            problem = "has nothing to draw";
        }
        catch (Exception e)
        {
            // Svg.Skia throws many kinds for a broken file; none of them may stop the game.
            problem = $"could not be read ({e.GetType().Name}: {e.Message})";
        }
        return null;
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

    internal static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    private Texture2D ToTexture(SKBitmap bitmap, bool noteOpaque = false)
    {
        var texture = new Texture2D(_device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        Upload(texture, Point.Zero, bitmap, border: 0);
        if (noteOpaque && HasNoSeeThroughPixel(bitmap.GetPixelSpan())) texture.Tag = OpaqueTag;
        return texture;
    }

    // Rows on their way to a texture, a strip at a time: one small buffer for every upload, where
    // a copy of each whole raster left megabytes of garbage on the large-object heap (a
    // window-sized backdrop is 2.6 MB), and nothing collects it while the game allocates nothing.
    private readonly uint[] _strip = new uint[16 * 1024];

    /// <summary>
    /// The raster into the texture at <paramref name="at"/>, with a <paramref name="border"/> of
    /// pixels around it that repeat its edge.
    /// </summary>
    private void Upload(Texture2D texture, Point at, SKBitmap bitmap, int border)
    {
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        int w = bitmap.Width, h = bitmap.Height, pw = w + 2 * border, ph = h + 2 * border;
        int rows = Math.Max(1, _strip.Length / pw);
        var buffer = rows * pw <= _strip.Length ? _strip : new uint[pw];
        for (int top = 0; top < ph; top += rows)
        {
            int n = Math.Min(rows, ph - top);
            for (int y = 0; y < n; y++)
            {
                var line = src.Slice(Math.Clamp(top + y - border, 0, h - 1) * w, w);
                var into = buffer.AsSpan(y * pw, pw);
                line.CopyTo(into.Slice(border));
                for (int b = 0; b < border; b++)
                {
                    into[b] = line[0];
                    into[pw - 1 - b] = line[w - 1];
                }
            }
            texture.SetData(0, new Rectangle(at.X, at.Y + top, pw, n), buffer, 0, n * pw);
        }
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

    private Held? TryLoadDisk(string path, int width, int height)
    {
        using var bitmap = ReadDisk(path, width, height);
        if (bitmap == null) return null;
        // Marks it as in use, for the tidying at start.
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Hold(bitmap, noteOpaque: true);
    }

    // Rasters this process is writing now, by path: the window's thread and the art thread may
    // draw the same picture at once, and only the first of them writes it.
    private static readonly ConcurrentDictionary<string, byte> Writing = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes a raster to the disk cache, unless it is there already (written by the other thread
    /// or another copy of the game) or being written by the other thread; with
    /// <paramref name="replace"/>, a file that is there is written over (it was found broken).
    /// True when this call wrote it; throws IOException or UnauthorizedAccessException when the
    /// folder cannot be written.
    /// </summary>
    public static bool WriteDisk(SKBitmap bitmap, string path, bool replace = false)
    {
        if (!Writing.TryAdd(path, 0)) return false;
        try
        {
            if (!replace && File.Exists(path)) return false;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            // A unique name, then a rename: two games running at once never read half a file.
            var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            try
            {
                using (var file = File.Create(temp)) png.SaveTo(file);
                return MoveIntoPlace(temp, path, replace);
            }
            finally
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        finally
        {
            Writing.TryRemove(path, out _);
        }
    }

    /// <summary>
    /// The rename over the old file. Windows refuses it while another process has that file open
    /// (a second copy of the game reading it, a virus scanner), so it is tried a few times; a
    /// picture another copy has put there meanwhile is as good as this one.
    /// </summary>
    private static bool MoveIntoPlace(string temp, string path, bool replace)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                File.Move(temp, path, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!replace && File.Exists(path)) return false;
                if (attempt == 5) throw;
                Thread.Sleep(20 * attempt);
            }
        }
    }

    /// <summary>A raster from the disk cache, or null when it is not there or not whole.</summary>
    public static SKBitmap? ReadDisk(string path, int width, int height)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var data = SKData.Create(path);
            if (data == null) return null;
            using var codec = SKCodec.Create(data);
            if (codec == null || codec.Info.Width != width || codec.Info.Height != height) return null;
            var bitmap = NewBitmap(width, height);
            if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) == SKCodecResult.Success) return bitmap;
            bitmap.Dispose();
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private void SaveDisk(SKBitmap bitmap, string path, bool replace)
    {
        try
        {
            WriteDisk(bitmap, path, replace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_reported.Add("\0disk")) _log.Info($"the art cache folder {_diskFolder} cannot be written ({e.Message}); pictures are drawn afresh each run");
        }
    }

    public void Dispose()
    {
        foreach (var e in _art.Values) if (e.Page == null) e.Piece.Texture.Dispose();
        foreach (var e in _shapes.Values) if (e.Page == null) e.Piece.Texture.Dispose();
        foreach (var p in _pages) p.Texture.Dispose();
        _pages.Clear();
        foreach (var d in _documents) d.Dispose();
        _documents.Clear();
        _art.Clear();
        _shapes.Clear();
        _pictures.Clear();
        _lastFrame?.Dispose();
        _nothing?.Dispose();
    }
}
