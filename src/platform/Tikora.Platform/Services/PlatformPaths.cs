namespace Tikora.Platform.Services;

/// <summary>The default config and data folders, following the XDG base directory rules.</summary>
public static class PlatformPaths
{
    /// <summary>The folder name under the config and data roots.</summary>
    public const string AppFolderName = "tikora";

    /// <summary>What to tell a user for whom no home folder can be found.</summary>
    public const string NoHomeHint = "no home folder is known (HOME is not set and the user has none)";

    /// <summary>$XDG_CONFIG_HOME/tikora, or ~/.config/tikora when it is unset; null when there is no home either.</summary>
    public static string? DefaultConfigDirectory() => ConfigDirectory(Environment.GetEnvironmentVariable);

    /// <summary>$XDG_DATA_HOME/tikora, or ~/.local/share/tikora when it is unset; null when there is no home either.</summary>
    public static string? DefaultDataDirectory() => DataDirectory(Environment.GetEnvironmentVariable);

    /// <summary>$XDG_DATA_HOME, or ~/.local/share when it is unset; null when there is no home either.</summary>
    public static string? DataHome() => DataHome(Environment.GetEnvironmentVariable);

    internal static string? ConfigDirectory(Func<string, string?> getEnv) =>
        Inside(Root(getEnv, "XDG_CONFIG_HOME", ".config"));

    internal static string? DataDirectory(Func<string, string?> getEnv) => Inside(DataHome(getEnv));

    internal static string? DataHome(Func<string, string?> getEnv) => Root(getEnv, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    private static string? Inside(string? root) => root is null ? null : Path.Combine(root, AppFolderName);

    private static string? Root(Func<string, string?> getEnv, string variable, string homeRelative)
    {
        // The XDG rules say an empty or relative value is invalid and must be ignored.
        string? root = getEnv(variable);
        if (!string.IsNullOrEmpty(root) && Path.IsPathRooted(root))
        {
            return root;
        }
        string? home = getEnv("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            // The user's entry in the system's user list.
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        // A relative folder would land wherever the program was started, and "/" is what a user the system does not
        // know is given: neither is anyone's home.
        return Path.IsPathRooted(home) && home.Trim('/').Length > 0 ? Path.Combine(home, homeRelative) : null;
    }
}
