using System.Collections.Concurrent;
using System.Runtime;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Rendering;

/// <summary>
/// Rasterises, on a thread of its own, the pictures of the scenes the player can go to next, at
/// the size the window draws them, so the first frame of a new scene only uploads them. Each
/// scene is built headless (its own engine, content and in-memory store) for one frame to learn
/// which pictures it shows at which sizes. What is ready waits in memory for the main thread to
/// take; everything also goes to the disk cache. While the screen is at rest, the rest of the
/// scenes are rasterised into the disk cache too, so a later run finds them warm.
/// </summary>
internal sealed class ArtPrefetch : IDisposable
{
    private readonly record struct Key(string Name, int Width, int Height);

    // Rasters waiting for the main thread are kept up to this many bytes, in the order the scenes
    // are asked for (the nearest first); beyond it, disk only. Each one waiting is, once put into
    // a texture ahead, memory the process keeps: the level select leads to thirty scenes, whose
    // backdrops alone would be some 80 MB.
    private const long MaxReadyBytes = 16L << 20;
    private const string SolvedScene = "Next Level";

    private readonly ContentLibrary _content;
    private readonly string? _diskFolder;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _gate = new();
    // Each raster waiting with the ask it was made for.
    private readonly ConcurrentDictionary<Key, (SKBitmap Bitmap, int Generation)> _ready = new();
    private readonly Dictionary<string, SKPicture?> _pictures = new(StringComparer.Ordinal);
    private readonly List<SKSvg> _documents = new();
    private readonly Dictionary<string, string?> _hashes = new(StringComparer.Ordinal);
    private readonly HashSet<(string Scene, float Scale)> _onDisk = new();
    private string[] _wanted = Array.Empty<string>();
    private IReadOnlyList<string>? _scenes;
    private float _scale;
    private int _generation, _preparedFor = -1;
    private long _readyBytes;
    private volatile bool _stop;

    public ArtPrefetch(ContentLibrary content, string? diskFolder)
    {
        // A content library of its own: the main thread's caches what it reads.
        _content = new ContentLibrary(content.Root);
        _diskFolder = diskFolder;
        _thread = new Thread(Work) { IsBackground = true, Name = "art prefetch", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Set by the window each tick: true while nothing is being drawn.</summary>
    public volatile bool Resting;

    /// <summary>Rasters made so far (for the log).</summary>
    public int Made;

    /// <summary>Asks for these scenes' pictures at this many window pixels per virtual pixel; earlier asks are dropped.</summary>
    public void Want(IReadOnlyList<string> scenes, float scale)
    {
        lock (_gate)
        {
            _wanted = scenes.ToArray();
            _scale = scale;
            _generation++;
        }
        _wake.Set();
    }

    /// <summary>A raster made ahead for this picture and size, now owned by the caller; null when there is none.</summary>
    public SKBitmap? Take(string name, int width, int height)
    {
        if (!_ready.TryRemove(new Key(name, width, height), out var held)) return null;
        Interlocked.Add(ref _readyBytes, -(long)held.Bitmap.ByteCount);
        return held.Bitmap;
    }

    /// <summary>
    /// Any raster made ahead with a side longer than <paramref name="longerThan"/>, with its
    /// picture and size, now owned by the caller; false when none waits.
    /// </summary>
    public bool TakeAny(int longerThan, out string name, out int width, out int height, out SKBitmap bitmap)
    {
        foreach (var key in _ready.Keys)
        {
            if (key.Width <= longerThan && key.Height <= longerThan) continue;
            if ((bitmap = Take(key.Name, key.Width, key.Height)!) == null) continue;
            (name, width, height) = (key.Name, key.Width, key.Height);
            return true;
        }
        (name, width, height, bitmap) = ("", 0, 0, null!);
        return false;
    }

    /// <summary>
    /// The scenes a scene leads to, those made first first: after a level, the screen a solve
    /// opens and then the next level, where resuming goes once that screen is passed; then those
    /// its buttons, clips and components declare (the level select's buttons, the side menu, the
    /// bars' shop and skip).
    /// </summary>
    public static List<string> Reachable(ContentLibrary content, SceneDef scene)
    {
        var all = content.SceneNames();
        var list = new List<string>();
        void Add(string s)
        {
            if (s != scene.Name && !list.Contains(s) && all.Contains(s)) list.Add(s);
        }
        if (Progress.levelNumberOf(scene.Name, content.Riddles.Count) is { } n)
        {
            if (scene.LeadsTo.Contains(SolvedScene)) Add(SolvedScene);
            Add(Progress.levelSceneName(n + 1));
        }
        foreach (var s in scene.LeadsTo) Add(s);
        return list;
    }

    private void Work()
    {
        while (!_stop)
        {
            _wake.WaitOne(500);
            if (_stop) return;
            string[] wanted;
            float scale;
            int generation;
            lock (_gate) (wanted, scale, generation) = (_wanted, _scale, _generation);
            if (scale <= 0) continue;
            if (generation != _preparedFor)
            {
                // What was made for the ask before the last is no longer wanted; what was made for
                // the last one may still be, by the scene that has just opened.
                DropReady(olderThan: generation - 1);
                foreach (var scene in wanted)
                {
                    if (Changed(generation)) break;
                    Prepare(scene, scale, keep: true, generation);
                }
                if (Changed(generation)) continue;
                _preparedFor = generation;
            }
            // At rest: the other scenes into the disk cache, a picture at a time, stopping as soon
            // as drawing resumes. The list of scenes is read once: the wait above ends twice a
            // second for as long as the screen rests, and then finds them all done.
            _scenes ??= _content.SceneNames();
            for (int i = 0; i < _scenes.Count; i++)
            {
                if (Changed(generation) || !Resting) break;
                Prepare(_scenes[i], scale, keep: false, generation);
            }
            if (_tidiedAt != scale && Resting && _scenes.All(s => _onDisk.Contains((s, scale))))
            {
                _tidiedAt = scale;
                Tidy();
            }
        }
    }

    private float _tidiedAt;

    /// <summary>
    /// Once every scene is on disk at this size, while the screen rests: the garbage of building
    /// them all headless and parsing their pictures (some 12 MB of managed heap and as much of
    /// this thread's native heap, on a first run) is given back, as the game allocates nothing as
    /// it plays that would ever set a collection off. It stops the window's thread too, for
    /// 13–23 ms here, but once in a run and while nothing is being drawn.
    /// </summary>
    private static void Tidy()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: nothing to trim
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private bool Changed(int generation)
    {
        lock (_gate) return generation != _generation || _stop;
    }

    private void DropReady(int olderThan = int.MaxValue)
    {
        foreach (var (key, held) in _ready)
        {
            if (held.Generation >= olderThan || !_ready.TryRemove(key, out var gone)) continue;
            Interlocked.Add(ref _readyBytes, -(long)gone.Bitmap.ByteCount);
            gone.Bitmap.Dispose();
        }
    }

    private void Prepare(string scene, float scale, bool keep, int generation)
    {
        if (!keep && _onDisk.Contains((scene, scale))) return;
        List<Key> keys;
        try { keys = PicturesOf(scene, scale); }
        catch (Exception) { _onDisk.Add((scene, scale)); return; } // a scene that cannot be built headless is simply not prepared
        bool all = true;
        foreach (var key in keys)
        {
            if (Changed(generation) || (!keep && !Resting)) { all = false; break; }
            if (keep && _ready.TryGetValue(key, out var held))
            {
                // Still waiting and wanted again: it belongs to this ask now.
                _ready.TryUpdate(key, (held.Bitmap, generation), held);
                continue;
            }
            var bitmap = Raster(key, keep);
            if (bitmap == null) continue;
            if (keep && Interlocked.Read(ref _readyBytes) + bitmap.ByteCount <= MaxReadyBytes && _ready.TryAdd(key, (bitmap, generation)))
                Interlocked.Add(ref _readyBytes, bitmap.ByteCount);
            else bitmap.Dispose();
        }
        if (all) _onDisk.Add((scene, scale));
        ForgetPictures();
    }

    /// <summary>
    /// The parsed pictures let go once a scene is done: one is needed again only when a raster of
    /// another size is missing from the disk cache, and kept for every scene they held their
    /// memory to the end of the run.
    /// </summary>
    private void ForgetPictures()
    {
        foreach (var d in _documents) d.Dispose();
        _documents.Clear();
        _pictures.Clear();
    }

    /// <summary>The scene built and run for a frame, headless: which pictures it draws, at which raster sizes.</summary>
    private List<Key> PicturesOf(string scene, float scale)
    {
        var log = new GameLog(TextWriter.Null);
        var engine = GameSetup.CreateEngine(_content, PrefStore.InMemory(), log, new RecordingAppServices(), new Settings(), new FingerTracker());
        var keys = new List<Key>();
        if (!engine.Start(scene)) return keys;
        engine.Frame(1 / 60f);
        foreach (var o in engine.World.DrawList())
        {
            if (o.Get<ImageView>() is not { } image || string.IsNullOrEmpty(image.Sprite) || o.Size.X <= 0 || o.Size.Y <= 0) continue;
            var s = o.WorldScale;
            int w = Math.Clamp(SceneRenderer.RasterSide(o.Size.X * scale, s.X), 1, 4096);
            int h = Math.Clamp(SceneRenderer.RasterSide(o.Size.Y * scale, s.Y), 1, 4096);
            var key = new Key(image.Sprite, w, h);
            if (!keys.Contains(key)) keys.Add(key);
        }
        return keys;
    }

    /// <summary>The raster from the disk cache, or made and written there; null when the picture cannot be had.</summary>
    private SKBitmap? Raster(Key key, bool keep)
    {
        if (!_hashes.TryGetValue(key.Name, out var hash))
        {
            try { hash = _content.HasArt(key.Name) ? ArtCache.HashOf(_content.ArtPath(key.Name)) : null; }
            catch (IOException) { hash = null; }
            _hashes[key.Name] = hash;
        }
        if (hash == null) return null;
        string? path = _diskFolder == null ? null : ArtCache.DiskPath(_diskFolder, hash, key.Width, key.Height);
        if (path != null && File.Exists(path)) return keep ? ArtCache.ReadDisk(path, key.Width, key.Height) : null;
        if (Picture(key.Name) is not { } picture) return null;
        var bitmap = ArtCache.Rasterise(picture, key.Width, key.Height);
        Interlocked.Increment(ref Made);
        if (path != null)
        {
            try { ArtCache.WriteDisk(bitmap, path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (keep) return bitmap;
        bitmap.Dispose();
        return null;
    }

    private SKPicture? Picture(string name)
    {
        if (_pictures.TryGetValue(name, out var known)) return known;
        // The main thread reports a broken picture when it draws it; here it is only skipped.
        var picture = ArtCache.LoadPicture(_content.ArtPath(name), _documents, out _);
        _pictures[name] = picture;
        return picture;
    }

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
        _thread.Join(2000);
        DropReady();
        if (_thread.IsAlive) return; // still busy with one picture: its objects go with the process
        ForgetPictures();
        _wake.Dispose();
    }
}
