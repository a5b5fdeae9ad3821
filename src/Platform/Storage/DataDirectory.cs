namespace FeverBoard.Platform.Storage;

/// <summary>Where the platform keeps per-user files (preferences, logs) when the host is not told otherwise.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The per-user data folder for <paramref name="appName"/>: $XDG_CONFIG_HOME (or ~/.config) on Linux and other
    /// Unix systems, %APPDATA% on Windows, ~/Library/Application Support on macOS. Nothing is created.
    /// </summary>
    /// <exception cref="InvalidOperationException">The user has no home or application-data folder.</exception>
    public static string Default(string appName = "FeverBoard")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        return Resolve(
            CurrentOs(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            appName);
    }

    internal enum Os
    {
        Unix,
        Windows,
        MacOs,
    }

    internal static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Unix;

    internal static string Resolve(Os os, Func<string, string?> environment, string home, string appData, string appName)
    {
        string root = os switch
        {
            Os.Windows => appData,
            Os.MacOs => string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Library", "Application Support"),
            _ => XdgConfigHome(environment, home),
        };
        if (string.IsNullOrEmpty(root))
        {
            throw new InvalidOperationException(
                "The user has no home folder to keep FeverBoard's data in; pass a data directory explicitly.");
        }
        return Path.Combine(root, appName);
    }

    // The XDG base-directory rules say a relative $XDG_CONFIG_HOME is invalid and must be ignored.
    private static string XdgConfigHome(Func<string, string?> environment, string home)
    {
        string? xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        return string.IsNullOrEmpty(home) ? "" : Path.Combine(home, ".config");
    }
}
