namespace Trickbox.Platform;

/// <summary>What the game may ask of the operating system. The host fills these in.</summary>
public interface IAppServices
{
    void Quit();

    /// <summary>
    /// Opens a web address in the user's browser. Only called with checked addresses. The task
    /// ends true once the system has taken the address, false when it could not open it; it may
    /// take a moment, and the game does not wait for it.
    /// </summary>
    Task<bool> OpenBrowser(Uri address);
}

/// <summary>Used headless and in tests: records what was asked.</summary>
public sealed class RecordingAppServices : IAppServices
{
    public bool QuitRequested { get; private set; }
    public List<Uri> Opened { get; } = new();
    /// <summary>What opening an address answers: a test sets it to play a system that cannot.</summary>
    public Task<bool> Opening { get; set; } = Task.FromResult(true);
    public void Quit() => QuitRequested = true;

    public Task<bool> OpenBrowser(Uri address)
    {
        Opened.Add(address);
        return Opening;
    }
}

public static class AddressPolicy
{
    /// <summary>
    /// Only absolute http and https addresses are opened; anything else (file:, javascript:,
    /// a bare word that a shell might run) is refused.
    /// </summary>
    public static bool TryAccept(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }
}
