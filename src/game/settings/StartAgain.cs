using System.Globalization;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Start again": every stored key back to 0, as for a new player, after a copy of the save file
/// has been put aside in its folder. No copy, no clearing: a player who changes their mind, or
/// pressed it by mistake, can always get their progress back.
/// </summary>
public static class StartAgain
{
    public const string CopyPrefix = "progress.before-start-again-";

    /// <summary>
    /// Keeps the copy, then clears. Returns the copy's file name (null for a store that is not on
    /// disk, or has never been saved), or throws <see cref="IOException"/> with nothing cleared.
    /// </summary>
    public static string? Run(PrefStore store, DateTime now)
    {
        string? kept = KeepCopy(store, now);
        var keys = store.Snapshot();
        // One operation: the file is replaced once, with every key at 0, or not at all.
        using (store.Hold())
            foreach (var key in keys.Keys)
                if (keys[key] != 0) store.SetInt(key, 0);
        return kept;
    }

    private static string? KeepCopy(PrefStore store, DateTime now)
    {
        if (store.FilePath is not { } live || !File.Exists(live)) return null;
        var folder = Path.GetDirectoryName(live)!;
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            var name = CopyPrefix + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".txt";
            var path = Path.Combine(folder, name);
            try
            {
                // Never over an older copy: each start again keeps its own.
                File.Copy(live, path, overwrite: false);
                return name;
            }
            catch (IOException) when (File.Exists(path)) { }
            catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
        }
        throw new IOException($"{folder} already holds a hundred copies from {stamp}");
    }
}
