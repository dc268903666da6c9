using System.Collections.Concurrent;
using SkiaSharp;
using Trickbox.Desktop.Rendering;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// The disk cache of rasters on a cold start: the window's own thread and the art thread both
/// draw pictures, and each picture reaches the disk once, by one of them (Windows refuses a
/// rename over a file the other thread has open, which made a false "cannot be written").
/// </summary>
public sealed class ArtCacheWriteTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("trickbox-cold-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void A_cold_start_writes_each_cached_picture_once()
    {
        var art = Directory.CreateDirectory(Path.Combine(_root, "cache", "trickbox", "art")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        // Every picture lands by a rename of its temporary file: one rename is one write.
        var writes = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        bool lost = false;
        using var watcher = new FileSystemWatcher(art) { InternalBufferSize = 256 * 1024 };
        watcher.Renamed += (_, e) =>
        {
            if (e.Name!.EndsWith(".png", StringComparison.Ordinal)) writes.AddOrUpdate(e.Name, 1, (_, n) => n + 1);
        };
        watcher.Error += (_, _) => lost = true;
        watcher.EnableRaisingEvents = true;

        string log;
        using var display = VirtualDisplay.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSOFT_DRIVERS"] = "null", ["XDG_CACHE_HOME"] = Path.Combine(_root, "cache") };
        using (var game = new GameProcess(["--data-dir", data, "--window", "540x960", "--trace"], env))
        {
            game.WaitFor("drawn Menu", 60);
            // Straight on to the first riddle, while the art thread is still drawing it ahead.
            var screen = WindowTests.Screen(display);
            WindowTests.Click(display, screen(WindowTests.Where("Menu", "logo"))); // skips the intro
            WindowTests.Click(display, screen(WindowTests.Where("Menu", "playButton")));
            game.WaitFor("drawn Level 1");
            // At rest, the art thread goes on through every other scene.
            Thread.Sleep(TimeSpan.FromSeconds(8));
            log = game.Errors;
        }
        Thread.Sleep(500);

        Assert.False(lost, "the watcher lost events");
        var pictures = Directory.GetFiles(art, "*.png").Select(Path.GetFileName).ToList();
        Assert.True(pictures.Count > 20, $"only {pictures.Count} pictures were cached:\n{log}");
        Assert.Equal(pictures.Order(StringComparer.Ordinal), writes.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(writes.Where(w => w.Value > 1).Select(w => $"{w.Key} written {w.Value} times"));
        Assert.Empty(Directory.GetFiles(art, "*.tmp"));
        Assert.DoesNotContain("cannot be written", log);
    }

    [Fact]
    public void Of_two_threads_writing_one_picture_at_once_one_writes_it()
    {
        using var picture = ArtCache.NewBitmap(96, 64);
        picture.Erase(SKColors.Coral);
        for (int i = 0; i < 30; i++)
        {
            var path = Path.Combine(_root, "race", $"{i}-96x64.png");
            using var start = new Barrier(2);
            var wrote = new bool[2];
            var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
            {
                start.SignalAndWait();
                wrote[t] = ArtCache.WriteDisk(picture, path);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.Equal(1, wrote.Count(w => w));
            using var back = ArtCache.ReadDisk(path, 96, 64);
            Assert.NotNull(back);
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "race"), "*.tmp"));
    }

    [Fact]
    public void A_picture_on_disk_is_left_alone_unless_it_was_found_broken()
    {
        var path = Path.Combine(_root, "abc-8x8.png");
        using var picture = ArtCache.NewBitmap(8, 8);
        picture.Erase(SKColors.Teal);
        File.WriteAllBytes(path, new byte[100]); // what a power cut can leave

        Assert.False(ArtCache.WriteDisk(picture, path));
        Assert.Null(ArtCache.ReadDisk(path, 8, 8));
        Assert.True(ArtCache.WriteDisk(picture, path, replace: true));
        using var back = ArtCache.ReadDisk(path, 8, 8);
        Assert.Equal(SKColors.Teal, back!.GetPixel(4, 4));
    }
}
