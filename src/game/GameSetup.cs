using Trickbox.Platform;
using Trickbox.Platform.Content;
using Trickbox.Platform.Packs;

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
    private static SceneRefusal Describe(string name, SceneLoadException e, int levelCount, Pack? pack)
    {
        if (e.Missing && name.StartsWith("Level ", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n > levelCount)
            // A pack has no ending of its own: past its last riddle, its level select opens, with the word.
            return pack != null
                ? new("That was the last riddle of \u201c" + pack.Name + "\u201d! Pick any of its riddles to play it again, or switch to another box.", Designed: true, Instead: "Levels")
                : new("You have solved every riddle! There is no riddle " + n + " yet: pick any riddle from the level select to play it again.", Designed: true);
        return new(e.Missing
            ? "There is no scene called \u201c" + name + "\u201d."
            : "\u201c" + name + "\u201d could not be opened: its scene file has problems (see the log).", Designed: false);
    }

    /// <summary>
    /// The game on an engine; <paramref name="registry"/> is the game's own unless given (a test may
    /// add a riddle's class). <paramref name="packs"/> are the riddle packs found; a refused one is
    /// named in the log with all its problems and once on screen, and the game goes on without it.
    /// <paramref name="open"/> is the box the game starts in: a pack's, or the game's own.
    /// </summary>
    public static Engine CreateEngine(ContentLibrary content, PrefStore store, GameLog log, IAppServices app, Settings settings, IInputSource input,
        ComponentRegistry? registry = null, PackShelf? packs = null, Pack? open = null)
    {
        var riddles = content.Riddles;
        foreach (var problem in riddles.Errors) log.Warn(problem.ToString());
        Keys.LimitRanges(store, riddles.Count);
        var engine = new Engine(content, registry ?? Registry(), store, log, app, settings, input);
        engine.Loader.DescribeRefusal = (name, e) => Describe(name, e, content.Riddles.Count, content.Pack);
        // Each box keeps its ranges by its own count of riddles, under its own keys.
        engine.BoxOpened += _ => Keys.LimitRanges(engine.Store, content.Riddles.Count);
        if (packs != null)
        {
            engine.Packs = packs;
            foreach (var refused in packs.Refused)
            {
                log.Warn($"the riddle pack in {refused.Folder} is not opened; {refused.Problems.Count} problem{(refused.Problems.Count == 1 ? "" : "s")}:");
                foreach (var problem in refused.Problems) log.Warn("  " + problem);
            }
            if (packs.Refused.Count > 0)
                engine.Notices.Show(PackTexts.Refused(packs.Refused), 6f);
        }
        if (open != null) engine.OpenBox(open);
        return engine;
    }

    /// <summary>The riddle packs in the player's packs folder and in <paramref name="named"/>, each checked whole.</summary>
    public static PackShelf FindPacks(ContentLibrary content, string? packsFolder, IEnumerable<string> named) =>
        PackShelf.Find(packsFolder, named, content.Root, Registry());
}

/// <summary>The game's component classes, by the names scene files use.</summary>
internal static class Components
{
    public static void Register(ComponentRegistry r)
    {
        // Progress and navigation.
        r.Add<nextLevel>()            // "Next Level"
         .Add<shopHandler>()          // "Shop"
         .Add<leftMenuHandler>()      // the side-menu piece (every scene but "Menu")
         .Add<mainMenuHandler>()      // "Menu"
         .Add<initilizeMainMenu>()    // "Menu"
         .Add<menuIntro>()            // "Menu"
         .Add<deneme>()               // "Next Level"
         .Add<musicIcon>()            // the side-menu piece
         .Add<resumeLabel>()          // "Menu", "Shop"
         .Add<riddleNumber>()         // the bars piece: which riddle this is
         .Add<levelsHandler>()        // "Levels"
         .Add<passedMarks>();         // "Levels": a tick on every riddle got past once

        // The player's settings.
        r.Add<settingsHandler>()      // "Settings"
         .Add<settingsButton>()       // "Menu", the side-menu piece
         .Add<musicVolume>();         // "Menu": the music's template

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
        r.Add<shrug>()                // "Level 1" (any riddle's hand-in button), the wrong pictures of the tap riddles
         .Add<shrugNote>()            // a wrong picture that says why (1, 16, 18, 20, 25, 27)
         .Add<doze>();                // idle motion that stops once nobody touches (22's bubbles)

        // On-screen stand-ins for the phone's keyboard and its shake.
        r.Add<onScreenKeyboard>()     // the keyboard piece (the typed-answer riddles)
         .Add<shakeButton>()          // the shake-button piece (the shake riddles)
         .Add<backKey>()              // the bars, side-menu, hint-box and solution-panel pieces, "Shop"
         .Add<enterKey>();            // "Next Level", "Menu"

        // The riddles, one line a riddle, in the order of their folders (content/riddles and
        // src/game/riddles share the folder names). A class serves the level it completes,
        // which is not always the number in its name.
        r.Add<level29>()              // 01-staple-the-report
         .Add<noteAtPress>()          // 01-staple-the-report, 14-help-the-chick-out, 23: a decoy that answers a drag
         .Add<drag_level2>()          // 02-put-them-all-in-the-chest
         .Add<chestLid>()             //   its chest's lid
         .Add<drag_level3>()          // 03-get-the-crane-working
         .Add<drag_level4>()          // 04-who-ate-the-cake
         .Add<level5>()               // 05-how-many-holes-does-this-tshirt-have
         .Add<moth>()                 //   its moths
         .Add<level6>()               // 06-who-made-this-triangle, and 23-where-does-this-road-take-you
         .Add<level7>()               // 07-hide-the-mistake
         .Add<level8>()               // 08-charge-the-phone
         .Add<shyDock>()              //   the dock that slides off a lone push
         .Add<level9>()               // 09-how-many-apples-are-on-the-tree
         .Add<treeSway>()             //   its tree, which a finger can sway and shake
         .Add<level10>()              // 10-make-the-elephant-happy
         .Add<level11>()              // 11-put-all-the-money-back-in-the-wallet
         .Add<level12>()              // 12-put-the-score-on-the-board
         .Add<level13>()              // 13-fix-the-sum-with-two-matches
         .Add<level14>()              // 14-help-the-chick-out
         .Add<level15>()              // 15-finish-the-sentence
         .Add<level16>()              // 16-which-one-is-the-biggest
         .Add<level17>()              // 17-find-the-ant-on-the-cake
         .Add<antWave>()              //   the ant in its lens
         .Add<level18>()              // 18-the-odd-one-out
         .Add<pressedLook>()          //   the right picture stays down once pressed (18, 25, 27)
         .Add<level19>()              // 19-keep-the-kid-and-the-candy-apart
         .Add<level20>()              // 20-which-door-is-the-safe-way-out
         .Add<level21>()              // 21-mend-the-broken-heart
         .Add<mendedHeart>()          //   the heart whole again, where its halves met
         .Add<stubbornHalf>()         //   a half pulled alone digs in and blames the other
         .Add<level22>()              // 22-how-many-fish-live-in-this-pond
         .Add<pondFish>()             //   a fish in sight, which wriggles away from a finger
         .Add<level24>()              // 24-how-many-eggs-are-on-the-shelf
         .Add<mirrorEgg>()            //   the egg and its double in the glass
         .Add<level25>()              // 25-what-goes-up-but-never-comes-down
         .Add<level26>()              // 26-make-the-phone-fit-the-pocket
         .Add<tooBigForThePocket>()   //   the phone carried to the pocket bumps at it
         .Add<level27>()              // 27-what-has-hands-but-cannot-clap
         .Add<restLook>()             //   the robot caught trying to clap
         .Add<level28>()              // 28-blow-up-the-balloon
         .Add<leakyPump>()            //   the pump: its handle moves, the air hisses out of the hole
         .Add<drag_level1>()          // 29-say-hello-to-the-new-neighbour
         .Add<planeFlight>()          //   its flight: nose first, and a bonk off the wall
         .Add<level30>()              // end-the-bottom-of-the-box, the level after the last riddle
         .Add<falseBottom>();         //   its loose plank

        // Pieces the two-finger riddles share (17, 19, 21, 26, 28).
        r.Add<loneFingerShrug>();

        // Riddle packs: the level select's switch between the boxes, and the mechanics a pack's
        // riddles are made of. A pack's scene may name these and the shared pieces, nothing else.
        r.Add<boxSwitch>()             // "Levels"
         .AddChecked<dropItems>()
         .AddChecked<setNumber>()
         .Add<typeWord>()
         .Add<rightPicture>()
         .Add<holdDown>()
         .Add<twoFingers>()
         .AddChecked<shakeAndAnswer>()
         .Add<throwInto>();
        r.OpenToPacks(nameof(dropItems), nameof(setNumber), nameof(typeWord), nameof(rightPicture), nameof(holdDown),
            nameof(twoFingers), nameof(shakeAndAnswer), nameof(throwInto), nameof(shrug), nameof(shrugNote), nameof(pressedLook));
    }
}
