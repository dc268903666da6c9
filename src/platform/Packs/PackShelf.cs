namespace Trickbox.Platform.Packs;

/// <summary>
/// The riddle packs this run of the game found: those in the packs folder (one folder a pack)
/// and those named on the command line. Each is checked whole when it is found; a pack with a
/// problem is refused with all its problems and the rest of the game goes on without it.
/// </summary>
public sealed class PackShelf
{
    private readonly List<Pack> _packs = new();
    private readonly List<PackCheck> _refused = new();

    public static PackShelf Empty => new();

    /// <summary>The packs that passed, in the order found: the packs folder's by name, then the named ones.</summary>
    public IReadOnlyList<Pack> Packs => _packs;

    /// <summary>The packs refused, each with what is wrong with it.</summary>
    public IReadOnlyList<PackCheck> Refused => _refused;

    public Pack? ById(string id)
    {
        foreach (var p in _packs) if (p.Id == id) return p;
        return null;
    }

    /// <summary>
    /// Checks every folder in <paramref name="packsFolder"/> (when it exists) and each of
    /// <paramref name="named"/>, against the game's content and the classes open to packs.
    /// </summary>
    public static PackShelf Find(string? packsFolder, IEnumerable<string> named, string contentRoot, Content.ComponentRegistry registry)
    {
        var shelf = new PackShelf();
        var folders = new List<string>();
        if (packsFolder != null && Directory.Exists(packsFolder))
        {
            var found = Directory.GetFileSystemEntries(packsFolder);
            Array.Sort(found, StringComparer.Ordinal);
            foreach (var f in found)
                if (!Path.GetFileName(f).StartsWith('.') && Directory.Exists(f)) folders.Add(f);
        }
        folders.AddRange(named);
        foreach (var folder in folders) shelf.Add(PackReader.Read(folder, contentRoot, registry));
        return shelf;
    }

    /// <summary>Takes a checked pack: on the shelf when it passed and its id is its own, else among the refused.</summary>
    public void Add(PackCheck check)
    {
        if (check.Pack is { } pack)
        {
            if (ById(pack.Id) is { } other)
            {
                if (other.Folder == pack.Folder) return;
                var manifest = Path.GetFileName(pack.Folder) + "/" + Pack.ManifestFile;
                _refused.Add(check with
                {
                    Pack = null,
                    Problems = [new Content.SceneError(manifest, 0, null, "id", $"the pack in {other.Folder} has the id \"{pack.Id}\" already, and its progress is kept under it; give this pack an id of its own")],
                });
                return;
            }
            _packs.Add(pack);
        }
        else _refused.Add(check);
    }
}
