using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Game;

/// <summary>Puts the game together on an engine: its component classes and where it starts.</summary>
public static class GameSetup
{
    /// <summary>Every component class a scene file may name.</summary>
    public static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry();
        Components.Register(r);
        return r;
    }

    /// <summary>The scene the game opens on, from the settings ("launchScene"), else "Menu".</summary>
    public static string LaunchScene(Settings settings) => settings.Get("launchScene") ?? "Menu";

    /// <summary>
    /// What the player reads when a scene cannot be opened. After the last level has been
    /// skipped, resuming asks for a level past the end: that is the end of the game, not an error.
    /// </summary>
    private static string Describe(string name, SceneLoadException e)
    {
        if (e.Missing && name.StartsWith("Level ", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n > Progress.LevelCount)
            return "You have solved every riddle! There is no riddle " + n + " yet: pick any riddle from the level select to play it again.";
        return e.Missing
            ? "There is no scene called \u201c" + name + "\u201d."
            : "\u201c" + name + "\u201d could not be opened: its scene file has problems (see the log).";
    }

    public static Engine CreateEngine(ContentLibrary content, PrefStore store, GameLog log, IAppServices app, Settings settings, IInputSource input)
    {
        var engine = new Engine(content, Registry(), store, log, app, settings, input);
        engine.Loader.DescribeRefusal = Describe;
        return engine;
    }
}

/// <summary>The game's component classes, by the names scene files use.</summary>
internal static class Components
{
    public static void Register(ComponentRegistry r)
    {
        // Progress and navigation.
        r.Add<nextLevel>()
         .Add<shopHandler>()
         .Add<level30>()
         .Add<leftMenuHandler>()
         .Add<mainMenuHandler>()
         .Add<initilizeMainMenu>()
         .Add<deneme>()
         .Add<musicIcon>()
         .Add<resumeLabel>()
         .Add<levelsHandler>();

        // Player assistance.
        r.Add<topNavHandler>()
         .Add<bottomNavHandler>()
         .Add<hintboxHandler>()
         .Add<solutionHandler>()
         .Add<popupToggle>()
         .Add<coinLabel>()
         .Add<bonusOffer>();

        // Pieces every riddle may use.
        r.Add<shrug>();

        // On-screen stand-ins for the phone's keyboard and its shake.
        r.Add<onScreenKeyboard>()
         .Add<shakeButton>()
         .Add<backKey>();

        // Drag and touch puzzles.
        r.Add<level29>()
         .Add<level8>();

        // Drag-to-target levels on the shared drag core: "Level 2", "Level 3", "Level 4", "Level 7".
        r.Add<drag_level2>()
         .Add<chestLid>()
         .Add<drag_level3>()
         .Add<drag_level4>()
         .Add<level7>();

        // Answer puzzles: the dials of "Level 5", "Level 22" and "Level 24", the shake of
        // "Level 9" and the two counters of "Level 12".
        r.Add<level5>()
         .Add<level22>()
         .Add<level24>()
         .Add<level9>()
         .Add<level12>();

        // Drag levels on the same core: "Level 10", "Level 11", "Level 13", "Level 15".
        r.Add<level10>()
         .Add<level11>()
         .Add<level13>()
         .Add<level15>();
    }
}
