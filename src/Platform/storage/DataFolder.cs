namespace Platform.Storage;

/// <summary>Finds the app's persistent data folder.</summary>
public static class DataFolder
{
    /// <summary>
    /// The folder to use: an explicit override (the command line), else the environment
    /// variable, else the platform's usual place (XDG data home on Linux, roaming app data on
    /// Windows, Application Support on macOS) with the app's name.
    /// </summary>
    public static string Resolve(string appName, string? overridePath, string environmentVariable)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        var fromEnv = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        return Path.Combine(PlatformDefault(), appName);
    }

    private static string PlatformDefault()
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
    }
}
