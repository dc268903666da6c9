namespace Trickbox.Platform;

/// <summary>
/// Facts of one run of the game, such as "the menu's intro has been seen": kept in memory only,
/// so the next start of the game begins afresh and the save file's keys stay as they are.
/// </summary>
public sealed class RunMemory
{
    private readonly HashSet<string> _done = new(StringComparer.Ordinal);

    /// <summary>True the first time it is asked about <paramref name="what"/> in this run, false after.</summary>
    public bool FirstTime(string what) => _done.Add(what);

    public bool Done(string what) => _done.Contains(what);
}
