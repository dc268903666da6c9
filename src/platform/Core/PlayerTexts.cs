namespace Trickbox.Platform;

/// <summary>
/// The words the engine itself puts in front of the player: its notices over the game and the
/// line a second copy of the game stops with. The riddles' own words are in their scene files.
/// </summary>
internal static class PlayerTexts
{
    public static string Progress(StoreTrouble kind) => kind switch
    {
        StoreTrouble.RolledBack => "Your last save could not be read, so the game went on from its spare copy.",
        StoreTrouble.StartedAfresh => "Your saved progress could not be read, so the game starts afresh. The damaged files are kept.",
        StoreTrouble.Unguarded => "This save could not be marked as in use: do not open it in a second copy of the game.",
        _ => "Your progress could not be saved just now. The game keeps it and tries again.",
    };

    public const string ScreenFault = "Oops, something in this screen went wrong. It has been noted in the log.";

    /// <summary>Used when the game gives no wording of its own (<see cref="SceneLoader.DescribeRefusal"/>).</summary>
    public static string SceneRefused(string name) => $"\"{name}\" could not be opened.";

    public static string InUse(string folder) =>
        $"the progress in {folder} is in use by another copy of the game; close that one first, or give this one another folder with --data-dir";
}
