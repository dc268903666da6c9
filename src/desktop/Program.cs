using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;
using Trickbox.Platform.Packs;

namespace Trickbox.Desktop;

/// <summary>A startup problem told to the player in plain words, without a stack trace.</summary>
internal sealed class StartupException(string message) : Exception(message);

/// <summary>Reads the command line and runs the game in the way it asks for.</summary>
internal static class Launcher
{
    public static int Main(string[] args)
    {
        if (!Options.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"trickbox: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Mode == RunMode.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Mode == RunMode.Version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        var log = new GameLog(Console.Error, options.Debug ? LogLevel.Debug : LogLevel.Info);
        try
        {
            return Run(options, log);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"trickbox: {e.Message}");
            return 1;
        }
    }

    private static int Run(Options options, GameLog log)
    {
        var content = OpenContent(options.ContentDir);
        var settings = Settings.Load(Path.Combine(content.Root, "settings.json"), log);
        if (options.MoreGames != null) settings.Set("moreGamesAddress", options.MoreGames);

        if (options.Mode == RunMode.Check)
            return options.Packs.Count > 0 ? CheckPacks(content, options.Packs) : Check(content);
        var packs = GameSetup.FindPacks(content, PacksFolder(options.DataDir), options.Packs);
        OpenNamedPack(options, content, packs);

        switch (options.Mode)
        {
            case RunMode.Play:
                return Play(options, content, settings, log, packs);
            default:
            {
                var scene = options.Scene ?? GameSetup.LaunchScene(settings);
                RequireScene(content, scene);
                var store = OpenStore(options.DataDir, inMemory: options.Mode == RunMode.Shot, log, window: options.Mode == RunMode.Window);
                if (options.Mode == RunMode.Window)
                {
                    // Only once the save folder is ours: a second copy, which closes, must not
                    // push the running one's log aside.
                    var file = LogFile.Open(options.DataDir, log);
                    log.Info($"{AppVersion.Line} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}), opening the window" +
                        (file != null ? $"; this log is kept in {file}" : ""));
                }
                return DesktopHost.Run(options, content, settings, store, scene, log, packs);
            }
        }
    }

    private static ContentLibrary OpenContent(string? folder)
    {
        string root;
        if (folder != null)
        {
            root = Path.GetFullPath(folder);
            if (!Directory.Exists(Path.Combine(root, "scenes")))
                throw new StartupException($"{root} is not a content folder: it has no scenes folder");
        }
        else
        {
            try { root = ContentLibrary.FindRoot(); }
            catch (DirectoryNotFoundException e) { throw new StartupException(e.Message); }
        }
        return new ContentLibrary(root);
    }

    /// <summary>
    /// In memory unless a folder was given, for the modes that must not touch real progress.
    /// A folder that is played on (not only looked at) is claimed for this process: a second copy
    /// of the game on the same folder is refused with a message, on screen when there is one.
    /// </summary>
    internal static PrefStore OpenStore(string? folder, bool inMemory, GameLog log, bool window = false)
    {
        if (folder == null && inMemory) return PrefStore.InMemory();
        PrefStore store;
        try
        {
            store = PrefStore.Open(folder ?? PrefStore.DefaultFolder(), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // No folder at all (HOME unset, say): the game is still played, and says it cannot save.
            return PrefStore.InMemoryBecause(e.Message, log);
        }
        try
        {
            store.ClaimForThisProcess();
        }
        catch (StoreInUseException e)
        {
            if (window && HasDisplay())
                Input.SdlEventWatch.ShowMessage("Trickbox is already running",
                    "Trickbox is already open in another window, with the same saved progress.\n\n" +
                    "Two copies would write over each other's coins and levels, so this one closes. Carry on in the other window.");
            throw new StartupException(e.Message);
        }
        return store;
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static void RequireScene(ContentLibrary content, string scene)
    {
        try
        {
            content.LoadScene(scene, GameSetup.Registry());
        }
        catch (SceneLoadException e)
        {
            throw new StartupException(e.Missing
                ? $"there is no scene \"{scene}\" in {content.ScenesDir}"
                : e.Message);
        }
    }

    /// <summary>The player's riddle packs: "packs" in the save folder (the per-user data folder unless --data-dir gives one).</summary>
    private static string? PacksFolder(string? dataDir)
    {
        try { return Path.Combine(dataDir ?? PrefStore.DefaultFolder(), "packs"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException) { return null; }
    }

    /// <summary>
    /// The box of the first --pack opens at start. Refused, a script or a picture of it would be
    /// of the wrong box, so those stop with its problems; the window says so and plays on.
    /// </summary>
    private static void OpenNamedPack(Options options, ContentLibrary content, PackShelf packs)
    {
        if (options.Packs.Count == 0) return;
        var folder = Path.GetFullPath(options.Packs[0]).TrimEnd(Path.DirectorySeparatorChar);
        foreach (var pack in packs.Packs)
            if (pack.Folder == folder) { content.OpenBox(pack); return; }
        if (options.Mode == RunMode.Window) return;
        foreach (var refused in packs.Refused)
            if (refused.Folder == folder)
                throw new StartupException($"the riddle pack in {folder} is refused:\n  " + string.Join("\n  ", refused.Problems));
    }

    private static int CheckPacks(ContentLibrary content, IReadOnlyList<string> folders)
    {
        int problems = 0;
        var shelf = GameSetup.FindPacks(content, null, folders);
        foreach (var refused in shelf.Refused)
            foreach (var p in refused.Problems)
            {
                Console.WriteLine(p.ToString());
                problems++;
            }
        if (problems > 0)
        {
            Console.WriteLine($"{problems} problem{(problems == 1 ? "" : "s")} found; the pack is refused whole until it has none");
            return 1;
        }
        foreach (var pack in shelf.Packs)
        {
            content.OpenBox(pack);
            Console.WriteLine($"the pack \u201c{pack.Name}\u201d {pack.Version} by {pack.Author} is fine: {content.Riddles.Count} riddle{(content.Riddles.Count == 1 ? "" : "s")}");
        }
        content.OpenBox(null);
        return 0;
    }

    private static int Check(ContentLibrary content)
    {
        var problems = content.CheckAll(GameSetup.Registry());
        foreach (var p in problems) Console.WriteLine(p.ToString());
        if (problems.Count > 0)
        {
            Console.WriteLine($"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} found");
            return 1;
        }
        Console.WriteLine($"all {content.SceneNames().Count} scenes are fine");
        return 0;
    }

    private static int Play(Options options, ContentLibrary content, Settings settings, GameLog log, PackShelf packs)
    {
        var script = ReadScript(options.PlayFile!);
        var store = OpenStore(options.DataDir, inMemory: true, log);
        // Given a folder, a script plays with the settings kept there, as the window would.
        IAppServices app = options.DataDir != null
            ? new HeadlessApp(SettingsFile.Open(SettingsFile.DefaultPath(options.DataDir), log))
            : new RecordingAppServices();
        var engine = GameSetup.CreateEngine(content, store, log, app, settings, script, packs: packs, open: content.Pack);
        var launch = options.Scene ?? GameSetup.LaunchScene(settings);
        int code = ScriptPlayer.RunHeadless(engine, script, Console.Out, launch);
        Console.Out.Flush();
        return code;
    }

    internal static ScriptPlayer ReadScript(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupException($"the script {path} cannot be read: {e.Message}");
        }
        try { return ScriptPlayer.Parse(text, Path.GetFileName(path)); }
        catch (ScriptException e) { throw new StartupException(e.Message); }
    }

    /// <summary>One line per scene load and store write on standard output, for tests watching a real window.</summary>
    internal static void AttachTrace(Engine engine)
    {
        string? undrawn = null;
        engine.SceneStarted += name =>
        {
            Console.Out.WriteLine($"scene {name}");
            Console.Out.Flush();
            undrawn = name;
        };
        // Once a scene has been on the screen: a test watching the window knows it can look.
        engine.Drawn += () =>
        {
            if (undrawn == null) return;
            Console.Out.WriteLine($"drawn {undrawn}");
            Console.Out.Flush();
            undrawn = null;
        };
        engine.Store.Written += (key, value) =>
        {
            Console.Out.WriteLine($"store {key} = {value}");
            Console.Out.Flush();
        };
    }
}

/// <summary>A script's app with a folder of its own: it quits and opens nothing, and keeps the player's settings.</summary>
internal sealed class HeadlessApp(PlayerSettings settings) : IAppServices, IPlayerSettingsHost
{
    private readonly RecordingAppServices _recorded = new();
    public PlayerSettings PlayerSettings { get; } = settings;
    public void Quit() => _recorded.Quit();
    public Task<bool> OpenBrowser(Uri address) => _recorded.OpenBrowser(address);
}
