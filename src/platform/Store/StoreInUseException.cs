namespace Trickbox.Platform;

/// <summary>Another running process has the progress folder (<see cref="PrefStore.ClaimForThisProcess"/>).</summary>
public sealed class StoreInUseException(string folder, Exception inner)
    : IOException(PlayerTexts.InUse(folder), inner)
{
    public string Folder { get; } = folder;
}
