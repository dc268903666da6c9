/*
 * Turns the parsed options into a running window and gives back the process's exit code. Run first
 * picks a mode and its matching input source, builds the engine around that input, then hands both
 * engine and mode to a DesktopGame and blocks until its loop ends. A failed start leaves as a
 * StartupException, whether it was thrown or only recorded by the game.
 */
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop;

/// <summary>Puts the engine in a MonoGame window: for play, or for one --shot picture.</summary>
internal static class DesktopHost
{
    public static int Run(Options options, ContentLibrary content, Settings settings, PrefStore store, string scene, GameLog log,
        Platform.Packs.PackShelf? packs = null)
    {
        IInputSource input;
        HostMode mode;
        // A picture shows the settings as they ship; play keeps the player's own.
        var playerSettings = new PlayerSettings();
        if (options.Mode == RunMode.Shot)
        {
            var script = options.AfterScript != null ? Launcher.ReadScript(options.AfterScript) : null;
            // At 60 frames a second, rounded up: 0.5 s gives 30 frames. The small subtraction
            // keeps float error just above a whole number from adding a frame, and no time given
            // still makes one.
            int frames = Math.Max(1, (int)MathF.Ceiling((options.Seconds ?? 0) * 60f - 1e-3f));
            var (w, h) = options.ShotSize ?? ((int)Letterbox.VirtualWidth, (int)Letterbox.VirtualHeight);
            mode = new ShotMode(new ShotPlan(options.ShotFile!, w, h, script, frames));
            input = script ?? (IInputSource)new FingerTracker();
        }
        else
        {
            // The mode and the engine must share this one tracker, or what the window puts into it
            // would not reach the game.
            var tracker = new FingerTracker();
            string? screenshots = options.DataDir ?? (store.FilePath != null ? Path.GetDirectoryName(store.FilePath) : null);
            mode = new PlayMode(tracker, options.WindowSize, screenshots, options.Silent, WindowPlacement.DefaultPath(options.DataDir),
                partial: !options.FullRedraw);
            input = tracker;
            playerSettings = SettingsFile.Open(SettingsFile.DefaultPath(options.DataDir), log);
        }

        var app = new DesktopAppServices(log, playerSettings);
        var engine = GameSetup.CreateEngine(content, store, log, app, settings, input, packs: packs, open: content.Pack);
        if (options.Trace) Launcher.AttachTrace(engine);

        if (mode is PlayMode && BackBufferAge.ChooseContext() is { } gl) log.Debug($"the window's GL context: {gl}");
        DesktopGame? game = null;
        try
        {
            game = new DesktopGame(engine, content, log, scene, mode);
            game.Run();
        }
        catch (Exception e) when (game == null || !game.Started)
        {
            // SDL and OpenGL failures come as many exception types; before the first frame every one is a startup problem.
            throw new StartupException($"the game window could not be opened ({e.GetType().Name}: {e.Message}). " +
                "A display is needed: on Linux, an X11 or Wayland session (or Xvfb).");
        }
        finally
        {
            game?.Dispose();
        }
        // LoadContent and Initialize report failure by setting this and calling Exit, so Run
        // returns normally and the reason has to be raised here.
        if (game.Failure != null) throw new StartupException(game.Failure);
        return game.ExitCode;
    }
}
