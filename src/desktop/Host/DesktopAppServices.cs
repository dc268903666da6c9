using System.Diagnostics;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>Quitting, opening web pages and the player's settings, on this desktop.</summary>
internal sealed class DesktopAppServices : IAppServices, Trickbox.Game.IPlayerSettingsHost
{
    private readonly GameLog _log;

    public DesktopAppServices(GameLog log, Trickbox.Game.PlayerSettings? settings = null)
    {
        _log = log;
        PlayerSettings = settings ?? new Trickbox.Game.PlayerSettings();
    }

    public Trickbox.Game.PlayerSettings PlayerSettings { get; }

    /// <summary>What quitting does: the window sets this to its own exit.</summary>
    public Action? OnQuit { get; set; }
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        OnQuit?.Invoke();
    }

    /// <summary>How long an opener may take to say it failed; one still running then is taken to have worked.</summary>
    private static readonly TimeSpan OpenerVerdict = TimeSpan.FromSeconds(4);

    public Task<bool> OpenBrowser(Uri address)
    {
        // Checked again here: whatever reaches this call, only a web address leaves the game.
        if (!AddressPolicy.TryAccept(address.OriginalString, out var checkedAddress))
        {
            _log.Warn($"not opening \"{address.OriginalString}\": only http and https addresses are opened");
            return Task.FromResult(false);
        }
        var start = OpenerFor(checkedAddress);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warn($"could not open {checkedAddress.AbsoluteUri} ({start.FileName}: {e.Message})");
            return Task.FromResult(false);
        }
        if (process == null)
        {
            _log.Warn($"could not open {checkedAddress.AbsoluteUri}: {start.FileName} did not start");
            return Task.FromResult(false);
        }
        return Verdict(process, start.FileName, checkedAddress);
    }

    /// <summary>
    /// The opener hands the address on and exits: 0 when a browser took it. One with no browser
    /// to hand it to (xdg-open on a bare machine) exits with an error soon after.
    /// </summary>
    private async Task<bool> Verdict(Process process, string opener, Uri address)
    {
        using (process)
        {
            using var timeout = new CancellationTokenSource(OpenerVerdict);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                _log.Info($"opened {address.AbsoluteUri} ({opener} is still at it)");
                return true;
            }
            if (process.ExitCode == 0)
            {
                _log.Info($"opened {address.AbsoluteUri}");
                return true;
            }
            _log.Warn($"could not open {address.AbsoluteUri}: {opener} exited with {process.ExitCode}");
            return false;
        }
    }

    /// <summary>The system's opener with the address as its one argument: never a shell, never parsed.</summary>
    internal static ProcessStartInfo OpenerFor(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }
}
