namespace Trickbox.Platform.Packs;

/// <summary>
/// A riddle pack that passed its check: a folder of riddles made from data alone, with its
/// manifest. Its riddles are "Level 1" and on while its box is open; its keys in the store begin
/// with "pack.", its id and a dot.
/// </summary>
public sealed record Pack(string Id, string Name, string Author, string Version, string ArtLicence, string Folder)
{
    public const string ManifestFile = "pack.json";
    public const string ArtFolder = "art";
    public const string AudioFolder = "audio";
    public const string RiddlesFolder = "riddles";

    public string ArtDir => Path.Combine(Folder, ArtFolder);
    public string AudioDir => Path.Combine(Folder, AudioFolder);
    public string RiddlesDir => Path.Combine(Folder, RiddlesFolder);

    /// <summary>True for a file or folder inside this pack's folder.</summary>
    public bool Holds(string path)
    {
        var full = Path.GetFullPath(path);
        return full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
