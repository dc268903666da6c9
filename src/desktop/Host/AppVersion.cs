using System.Reflection;

namespace Trickbox.Desktop;

/// <summary>
/// The game's version, as the build stamped it (the one version in Directory.Build.props): what
/// --version prints, the log's first line names and the packages are called by.
/// </summary>
internal static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>"Trickbox 1.0.0", as --version prints it.</summary>
    public static string Line => $"Trickbox {Text}";
}
