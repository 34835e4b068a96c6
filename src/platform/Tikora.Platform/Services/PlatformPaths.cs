namespace Tikora.Platform.Services;

/// <summary>The default config and data folders, following the XDG base directory rules.</summary>
public static class PlatformPaths
{
    /// <summary>The folder name under the config and data roots.</summary>
    public const string AppFolderName = "tikora";

    /// <summary>$XDG_CONFIG_HOME/tikora, or ~/.config/tikora when it is unset.</summary>
    public static string DefaultConfigDirectory() => ConfigDirectory(Environment.GetEnvironmentVariable);

    /// <summary>$XDG_DATA_HOME/tikora, or ~/.local/share/tikora when it is unset.</summary>
    public static string DefaultDataDirectory() => DataDirectory(Environment.GetEnvironmentVariable);

    internal static string ConfigDirectory(Func<string, string?> getEnv) =>
        Resolve(getEnv, "XDG_CONFIG_HOME", ".config");

    internal static string DataDirectory(Func<string, string?> getEnv) =>
        Resolve(getEnv, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    private static string Resolve(Func<string, string?> getEnv, string variable, string homeRelative)
    {
        // The XDG rules say an empty or relative value is invalid and must be ignored.
        string? root = getEnv(variable);
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            string? home = getEnv("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }
            root = Path.Combine(home, homeRelative);
        }
        return Path.Combine(root, AppFolderName);
    }
}
