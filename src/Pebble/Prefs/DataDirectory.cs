namespace Pebble;

/// <summary>Where a game keeps its per-user files (preferences, saves).</summary>
public static class DataDirectory
{
    /// <summary>
    /// The per-user data folder of <paramref name="appName"/>, as a full path (not created). The first
    /// that is given and not blank wins:
    /// <list type="number">
    /// <item><paramref name="commandLineDir"/> (the host's <c>--data-dir</c>), relative to the working directory;</item>
    /// <item>the environment variable named <paramref name="environmentVariableName"/>, relative to the working directory;</item>
    /// <item>the platform's folder: on Linux <c>$XDG_DATA_HOME/appName</c> when that is an absolute path,
    ///   else <c>~/.local/share/appName</c>; on Windows <c>%APPDATA%\appName</c>; on macOS
    ///   <c>~/Library/Application Support/appName</c>.</item>
    /// </list>
    /// With no home folder to be found, the last resort is a folder named <paramref name="appName"/> in the working directory.
    /// </summary>
    public static string Resolve(string appName, string? commandLineDir, string? environmentVariableName)
        => Resolve(appName, commandLineDir, environmentVariableName, CurrentPlatform, ReadEnvironment);

    /// <summary>
    /// <see cref="Resolve(string, string?, string?)"/> with the platform and the environment given
    /// (tests, tools); <paramref name="environment"/> returns a variable's value or null.
    /// </summary>
    public static string Resolve(string appName, string? commandLineDir, string? environmentVariableName,
        DataPlatform platform, Func<string, string?> environment)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        ArgumentNullException.ThrowIfNull(environment);

        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        if (!string.IsNullOrWhiteSpace(environmentVariableName) && Given(environment(environmentVariableName)) is { } fromVariable)
            return Path.GetFullPath(fromVariable);

        switch (platform)
        {
            case DataPlatform.Windows:
                if (Given(environment("APPDATA")) is { } appData) return Join('\\', appData, appName);
                if (Given(environment("USERPROFILE")) is { } profile) return Join('\\', profile, @"AppData\Roaming", appName);
                break;
            case DataPlatform.MacOS:
                if (Given(environment("HOME")) is { } macHome) return Join('/', macHome, "Library/Application Support", appName);
                break;
            default:
                // Relative values are to be ignored, as the XDG rule says.
                if (Given(environment("XDG_DATA_HOME")) is { } xdg && xdg.StartsWith('/')) return Join('/', xdg, appName);
                if (Given(environment("HOME")) is { } home) return Join('/', home, ".local/share", appName);
                break;
        }
        return Path.GetFullPath(appName);
    }

    private static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataPlatform.MacOS
        : DataPlatform.Linux;

    private static string? ReadEnvironment(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrEmpty(value)) return value;
        // A service or a stripped-down shell may leave HOME unset; the runtime still knows the profile.
        if (name is "HOME" or "USERPROFILE")
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return profile.Length > 0 ? profile : null;
        }
        return null;
    }

    private static string? Given(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    // Joined by hand with the platform's separator so a rule can be checked on any system.
    private static string Join(char separator, string root, string middle, string appName)
        => root.TrimEnd('/', separator) + separator + middle + separator + appName;

    private static string Join(char separator, string root, string appName)
        => root.TrimEnd('/', separator) + separator + appName;
}
