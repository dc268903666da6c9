/*
 * Turns the argument list into one Options object in a single pass from left to right. TryParse
 * switches on each argument, takes the words that belong to an option through Next, lets SetMode
 * guard the choice of run mode and has Missing word the error for an absent or unusable value.
 * Rules that span several options are tested after the loop, when the whole line has been read. On
 * false the object still holds whatever was read before the error, so use it only after true. File
 * and folder names are stored as given, without a look at the disk.
 */
using System.Globalization;

namespace Trickbox.Desktop;

/// <summary>
/// Window doubles as "no mode chosen yet", which SetMode relies on to notice a second mode option.
/// Its error message prints the other names in lower case after "--", so a renamed member must
/// still match its option's spelling.
/// </summary>
public enum RunMode { Window, Check, Play, Shot, Help, Version }

/// <summary>The command line, read into what the game should do.</summary>
public sealed class Options
{
    public RunMode Mode { get; private set; } = RunMode.Window;
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    /// <summary>
    /// Filled by --scene, or by the first word after --shot.
    /// </summary>
    public string? Scene { get; private set; }
    public string? PlayFile { get; private set; }
    public string? ShotFile { get; private set; }
    public string? AfterScript { get; private set; }
    /// <summary>
    /// Null means the option was not given, which is not the same as 0: "--seconds 0" still counts
    /// as given in the checks after the loop.
    /// </summary>
    public float? Seconds { get; private set; }
    public (int Width, int Height)? ShotSize { get; private set; }
    public (int Width, int Height)? WindowSize { get; private set; }
    public bool Debug { get; private set; }
    public bool Trace { get; private set; }
    public bool Silent { get; private set; }
    /// <summary>Draw the whole window each frame that changes, not only what changed.</summary>
    public bool FullRedraw { get; private set; }
    public string? MoreGames { get; private set; }
    /// <summary>Riddle pack folders to play or check, beside those in the packs folder; the first one opens at start.</summary>
    public List<string> Packs { get; } = new();

    public const string Usage = """
        Usage: trickbox [options]

          (no options)              play in a window
          --scene NAME              start in this scene instead of the launch scene
          --data-dir DIR            keep the saved progress in DIR (default: the per-user data folder)
          --content DIR             use another content folder
          --check                   check every scene file, print each problem, exit 1 if any
          --pack DIR                play the riddle pack in DIR (its box opens at start); with
                                    --check, check that pack alone
          --play FILE               play a script without a window; prints a trace, exits 0 or 1
          --shot SCENE FILE         open SCENE and save what the screen shows as a PNG to FILE
              --after SCRIPT        ... after playing this script
              --seconds S           ... after S seconds of play (at 60 frames a second)
              --size WxH            ... at this size in pixels (default 1080x1920)
          --window WxH              the window's size in pixels (instead of the one it was left at)
          --trace                   print a line for each scene load and store write
          --log debug, --verbose    show diagnostic lines too
          --more-games URL          where "More games" goes (http or https only)
          --mute                    no sound
          --full-redraw             draw the whole window at every change (to compare)
          --version                 print the game's version
          --help                    print this

        In the window: left button is a finger; right click pins a second finger (again, or Esc,
        lifts it); Ctrl or Alt + drag adds a finger mirrored through the middle of the screen
        (spread, pinch); with Shift the two move together; S shakes; the keyboard types into the
        focused field; Esc closes what is open on top or goes back; F1 or the ? corner button
        shows the controls; F11 switches fullscreen; F12 saves a screenshot of the window.
        Without a mouse: Tab / Shift+Tab move the focus between buttons (the arrows too, off the
        riddles), Enter presses it (Space too, off the riddles); in a riddle the arrows move the
        keyboard's pointer (Shift: small steps), Space is a finger there while held, P pins one.

        The window comes back at the size and place it was left at, kept in window.json in the
        per-user config folder (beside the saved progress with --data-dir); --window WxH wins.
        The last few runs' logs are kept in log.txt, log.1.txt, ... in the per-user state folder
        (on Linux ~/.local/state/trickbox; beside the saved progress with --data-dir).
        """;

    /// <summary>Reads the arguments; false with a message for a person when they make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        var o = options;
        for (int i = 0; i < args.Count; i++)
        {
            // Kept in a local because Next moves i on: the error messages must name the option,
            // not its value.
            var arg = args[i];
            // Takes the following argument as this option's value and advances the loop's own i,
            // so the value is not read again as an option. Null, with i unmoved, at the end of the
            // line or before another "--" word: in "--play --mute" the script is missing, not
            // named "--mute". A single dash passes, so "-1" does reach the number check of
            // --seconds.
            string? Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            string? value;
            switch (arg)
            {
                case "--help":
                case "-h":
                    // Returns at once: later arguments are not read and the checks after the loop
                    // are skipped, so "--play a.txt --help" still gives Help. An error earlier on
                    // the line has already returned false.
                    o.Mode = RunMode.Help;
                    return true;
                case "--version":
                    o.Mode = RunMode.Version;
                    return true;
                case "--check":
                    if (!SetMode(o, RunMode.Check, arg, out error)) return false;
                    break;
                case "--play":
                    if (!SetMode(o, RunMode.Play, arg, out error)) return false;
                    if ((o.PlayFile = Next()) == null) return Missing(arg, "a script file", out error);
                    break;
                case "--shot":
                    if (!SetMode(o, RunMode.Shot, arg, out error)) return false;
                    // The order of the two calls matters: the scene comes first, then the file.
                    // "--shot Menu --size 540x960" stores Menu, then fails because the second Next
                    // meets "--size".
                    if ((o.Scene = Next()) == null || (o.ShotFile = Next()) == null)
                        return Missing(arg, "a scene name and a PNG file", out error);
                    break;
                case "--after":
                    if ((o.AfterScript = Next()) == null) return Missing(arg, "a script file", out error);
                    break;
                case "--seconds":
                    // The invariant culture makes "1.5" read the same on a system that writes
                    // decimals with a comma.
                    if ((value = Next()) == null || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || s > 3600)
                        return Missing(arg, "a number of seconds (0 to 3600)", out error);
                    o.Seconds = s;
                    break;
                case "--size":
                    if ((value = Next()) == null || ParseSize(value) is not { } shotSize) return Missing(arg, "a size like 540x960", out error);
                    o.ShotSize = shotSize;
                    break;
                case "--window":
                    if ((value = Next()) == null || ParseSize(value) is not { } windowSize) return Missing(arg, "a size like 540x960", out error);
                    o.WindowSize = windowSize;
                    break;
                case "--scene":
                    if (o.Mode == RunMode.Shot) { error = "--shot names its scene itself; --scene is not needed"; return false; }
                    if ((o.Scene = Next()) == null) return Missing(arg, "a scene name", out error);
                    break;
                case "--data-dir":
                    if ((o.DataDir = Next()) == null) return Missing(arg, "a folder", out error);
                    break;
                case "--content":
                    if ((o.ContentDir = Next()) == null) return Missing(arg, "a folder", out error);
                    break;
                case "--pack":
                    if ((value = Next()) == null) return Missing(arg, "a riddle pack's folder", out error);
                    // Repeats add up in the order given, whereas a repeated --data-dir or
                    // --content replaces the earlier value.
                    o.Packs.Add(value);
                    break;
                case "--more-games":
                    if ((o.MoreGames = Next()) == null) return Missing(arg, "an http or https address", out error);
                    break;
                case "--log":
                    // A missing value is null, which this pattern refuses along with unknown
                    // words.
                    if ((value = Next()) is not ("debug" or "info")) return Missing(arg, "\"debug\" or \"info\"", out error);
                    // The last one wins: "--verbose --log info" ends with Debug off.
                    o.Debug = value == "debug";
                    break;
                case "--verbose":
                    o.Debug = true;
                    break;
                case "--trace":
                    o.Trace = true;
                    break;
                case "--mute":
                    o.Silent = true;
                    break;
                case "--full-redraw":
                    o.FullRedraw = true;
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument \"{arg}\"";
                    return false;
            }
        }
        // Tested only now so that order does not matter: "--seconds 2 --shot Menu a.png" is
        // accepted although the mode was still Window when --seconds was read.
        if (o.Mode != RunMode.Shot && (o.AfterScript != null || o.Seconds != null || o.ShotSize != null))
        {
            error = "--after, --seconds and --size go with --shot";
            return false;
        }
        // Only a Shot run can get here with either value set, so the message can speak of --shot.
        if (o.AfterScript != null && o.Seconds != null)
        {
            error = "--shot takes --after SCRIPT or --seconds S, not both";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Sets the mode if none is set yet, else fails with a message naming both options: "--check
    /// --play a.txt" gives "--play cannot be combined with --check". Repeating the same mode option
    /// is refused too.
    /// </summary>
    private static bool SetMode(Options o, RunMode mode, string arg, out string error)
    {
        error = "";
        if (o.Mode == RunMode.Window) { o.Mode = mode; return true; }
        error = $"{arg} cannot be combined with --{o.Mode.ToString().ToLowerInvariant()}";
        return false;
    }

    /// <summary>
    /// The result is false in every case, so that a switch case can set the error and leave
    /// TryParse in one statement.
    /// </summary>
    private static bool Missing(string arg, string what, out string error)
    {
        error = $"{arg} needs {what}";
        return false;
    }

    /// <summary>"540x960" as a size; null unless both sides are whole numbers from 16 to 8192.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        // "540x960" gives two parts; "540" gives one and "1x2x3" three, both refused.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        // NumberStyles.None admits digits only, so signs, spaces and separators fail, as do the
        // empty part in "540x" and a number too big for an int.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < 16 || h < 16 || w > 8192 || h > 8192) return null;
        return (w, h);
    }
}
