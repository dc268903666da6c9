namespace Trickbox.Platform;

/// <summary>What the player is to be told about their saved progress.</summary>
public enum StoreTrouble
{
    /// <summary>Changes cannot be written; the game keeps them in memory and tries again.</summary>
    CannotSave,
    /// <summary>The live file was unreadable; the game went on from its spare copy.</summary>
    RolledBack,
    /// <summary>Both copies were unreadable; the game started from no progress.</summary>
    StartedAfresh,
    /// <summary>The folder could not be claimed for this copy of the game: a second copy would not be stopped.</summary>
    Unguarded,
}
