namespace Trickbox.Platform;

/// <summary>What the player is to be told about their saved progress.</summary>
public enum StoreTrouble
{
    /// <summary>Changes cannot be written; the game keeps them in memory and tries again.</summary>
    CannotSave,
    /// <summary>The live file was unreadable; the game went on from the copy before it.</summary>
    RolledBack,
    /// <summary>Both copies were unreadable; the game started from no progress.</summary>
    StartedAfresh,
}
