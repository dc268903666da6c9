using System.Diagnostics;
using Trickbox.Platform;

namespace Trickbox.Desktop;

/// <summary>Quitting and opening web pages for the game, on this desktop.</summary>
internal sealed class DesktopAppServices : IAppServices
{
    private readonly GameLog _log;

    public DesktopAppServices(GameLog log) => _log = log;

    /// <summary>What quitting does: the window sets this to its own exit.</summary>
    public Action? OnQuit { get; set; }
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        OnQuit?.Invoke();
    }

    public void OpenBrowser(Uri address)
    {
        // Checked again here: whatever reaches this call, only a web address leaves the game.
        if (!AddressPolicy.TryAccept(address.OriginalString, out var checkedAddress))
        {
            _log.Warn($"not opening \"{address.OriginalString}\": only http and https addresses are opened");
            return;
        }
        var start = OpenerFor(checkedAddress);
        try
        {
            using var process = Process.Start(start);
            if (process == null) _log.Warn($"could not open {checkedAddress.AbsoluteUri}: {start.FileName} did not start");
            else _log.Info($"opened {checkedAddress.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warn($"could not open {checkedAddress.AbsoluteUri} ({start.FileName}: {e.Message})");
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
