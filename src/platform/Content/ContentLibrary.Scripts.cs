namespace Trickbox.Platform.Content;

/// <summary>The solve scripts that ship with the game, one in each riddle's folder, for "Show me".</summary>
public sealed partial class ContentLibrary
{
    /// <summary>The solve script of the riddle a scene holds ("Level 5"), or null when it has none.</summary>
    public string? ScriptPath(string scene) => Riddles.ByScene(scene)?.Script;
}
