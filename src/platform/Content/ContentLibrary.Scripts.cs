namespace Trickbox.Platform.Content;

/// <summary>The solve scripts that ship with the game, one per level, for "Show me".</summary>
public sealed partial class ContentLibrary
{
    public string ScriptsDir => Path.Combine(Root, "scripts");

    /// <summary>The file of a script by its name ("level5"), or null when there is none.</summary>
    public string? ScriptPath(string name) =>
        Listed(ScriptsDir, name, ".play") ? Path.Combine(ScriptsDir, name + ".play") : null;
}
