using Trickbox.Platform.Packs;

namespace Trickbox.Game;

/// <summary>What the player reads about the riddle packs.</summary>
public static class PackTexts
{
    /// <summary>The notice at start when packs were refused: which, and where to see why.</summary>
    public static string Refused(IReadOnlyList<PackCheck> refused)
    {
        var names = string.Join(", ", refused.Select(r => "\u201c" + r.Label + "\u201d"));
        return (refused.Count == 1 ? "The riddle pack " + names + " has problems and was not opened." : "The riddle packs " + names + " have problems and were not opened.")
            + " The log names them; --check --pack shows them too.";
    }
}
