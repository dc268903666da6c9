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
    private static string Describe(string name, SceneLoadException e, int levelCount)
    {
        if (e.Missing && name.StartsWith("Level ", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n > levelCount)
            return "You have solved every riddle! There is no riddle " + n + " yet: pick any riddle from the level select to play it again.";
        return e.Missing
            ? "There is no scene called \u201c" + name + "\u201d."
            : "\u201c" + name + "\u201d could not be opened: its scene file has problems (see the log).";
    }

    public static Engine CreateEngine(ContentLibrary content, PrefStore store, GameLog log, IAppServices app, Settings settings, IInputSource input)
    {
        var riddles = content.Riddles;
        foreach (var problem in riddles.Errors) log.Warn(problem.ToString());
        Keys.LimitRanges(store, riddles.Count);
        var engine = new Engine(content, Registry(), store, log, app, settings, input);
        engine.Loader.DescribeRefusal = (name, e) => Describe(name, e, riddles.Count);
        return engine;
    }
}

/// <summary>The game's component classes, by the names scene files use.</summary>
internal static class Components
{
    public static void Register(ComponentRegistry r)
    {
        // Progress and navigation.
        r.Add<nextLevel>()            // "Next Level"
         .Add<shopHandler>()          // "Shop"
         .Add<level30>()              // "Level 30"
         .Add<leftMenuHandler>()      // the side-menu piece (every scene but "Menu")
         .Add<mainMenuHandler>()      // "Menu"
         .Add<initilizeMainMenu>()    // "Menu"
         .Add<menuIntro>()            // "Menu"
         .Add<deneme>()               // "Next Level"
         .Add<musicIcon>()            // the side-menu piece
         .Add<resumeLabel>()          // "Menu", "Shop"
         .Add<levelsHandler>();       // "Levels"

        // Player assistance.
        r.Add<topNavHandler>()        // the bars piece (every level)
         .Add<bottomNavHandler>()     // the bars piece, "Shop"
         .Add<hintboxHandler>()       // the hint-box piece (in bars, and "Shop")
         .Add<solutionHandler>()      // the solution-panel piece (in bars)
         .Add<showMeBanner>()         // the solution-panel piece: while a solution shows itself
         .Add<yourTurn>()             // the solution-panel piece: when it hands the level back
         .Add<popupToggle>()          // the bars piece
         .Add<coinLabel>()            // "Shop"
         .Add<bonusOffer>()           // "Shop"
         .Add<shopReward>()           // "Shop"
         .Add<shopVisit>()            // "Shop"
         .Add<rewardNote>()           // "Next Level"
         .Add<levelCheer>();          // "Next Level"

        // Pieces every riddle may use.
        r.Add<shrug>();               // "Level 1" (any riddle's hand-in button), the wrong pictures of the tap riddles

        // On-screen stand-ins for the phone's keyboard and its shake.
        r.Add<onScreenKeyboard>()     // the keyboard piece (the typed-answer riddles)
         .Add<shakeButton>()          // the shake-button piece (the shake riddles)
         .Add<backKey>();             // the bars, side-menu, hint-box and solution-panel pieces, "Shop"

        // Drag and touch puzzles.
        r.Add<level29>()              // "Level 1"
         .Add<level8>()               // "Level 8"
         .Add<shyDock>();             // "Level 8": the dock that slides off a lone push

        // Gesture puzzles.
        r.Add<drag_level1>()          // "Level 29", the throw
         .Add<level14>();             // "Level 14", the hold

        // Drag-to-target levels on the shared drag core.
        r.Add<drag_level2>()          // "Level 2"
         .Add<chestLid>()             // "Level 2"
         .Add<drag_level3>()          // "Level 3"
         .Add<drag_level4>()          // "Level 4"
         .Add<level7>();              // "Level 7"

        // Answer puzzles.
        r.Add<level5>()               // "Level 5"
         .Add<level22>()              // "Level 22"
         .Add<level24>()              // "Level 24"
         .Add<level9>()               // "Level 9"
         .Add<level12>();             // "Level 12"

        // Typed answers and tap riddles.
        r.Add<level6>()               // "Level 6", "Level 23"
         .Add<level16>()              // "Level 16"
         .Add<level18>()              // "Level 18"
         .Add<level20>()              // "Level 20"
         .Add<level25>()              // "Level 25"
         .Add<level27>();             // "Level 27"

        // Two-finger puzzles.
        r.Add<level17>()              // "Level 17"
         .Add<level19>()              // "Level 19"
         .Add<level21>()              // "Level 21"
         .Add<level26>()              // "Level 26"
         .Add<level28>()              // "Level 28"
         .Add<loneFingerShrug>();     // "Level 17", "Level 19", "Level 21", "Level 26", "Level 28"

        // More drag levels on the same core.
        r.Add<level10>()              // "Level 10"
         .Add<level11>()              // "Level 11"
         .Add<level13>()              // "Level 13"
         .Add<level15>();             // "Level 15"
    }
}
