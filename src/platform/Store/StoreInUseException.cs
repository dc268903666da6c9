namespace Trickbox.Platform;

/// <summary>Another running process has the progress folder (<see cref="PrefStore.ClaimForThisProcess"/>).</summary>
public sealed class StoreInUseException(string folder, Exception inner)
    : IOException($"the progress in {folder} is in use by another copy of the game; close that one first, or give this one another folder with --data-dir", inner)
{
    public string Folder { get; } = folder;
}
