namespace FortuneIsland.Platform.Core;

/// <summary>
/// Where the game keeps its files for this user: saves in the data directory, settings in
/// the config directory, logs in the state directory (XDG on Linux, LocalApplicationData on
/// Windows, Application Support and Logs on macOS).
/// </summary>
public sealed record UserDirectories(string Data, string Config, string Logs)
{
    public const string AppFolder = "FortuneIsland";

    /// <summary>The directories of the user running the game.</summary>
    public static UserDirectories ForCurrentUser() => Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The directories for given surroundings (tested on every system from any).</summary>
    public static UserDirectories Resolve(Func<string, string?> environment, bool windows, bool macOS, string home, string localAppData)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (windows)
        {
            var root = Path.Combine(localAppData, AppFolder);
            return new UserDirectories(Path.Combine(root, "Saves"), Path.Combine(root, "Config"), Path.Combine(root, "Logs"));
        }

        if (macOS)
        {
            var support = Path.Combine(home, "Library", "Application Support", AppFolder);
            return new UserDirectories(Path.Combine(support, "Saves"), Path.Combine(support, "Config"), Path.Combine(home, "Library", "Logs", AppFolder));
        }

        // XDG base directories; a relative value is invalid by that standard and ignored.
        string Xdg(string variable, params string[] fallback)
        {
            var value = environment(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine([home, .. fallback]);
        }

        return new UserDirectories(
            Path.Combine(Xdg("XDG_DATA_HOME", ".local", "share"), AppFolder),
            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), AppFolder),
            Path.Combine(Xdg("XDG_STATE_HOME", ".local", "state"), AppFolder, "logs"));
    }

    /// <summary>The same directories with the save directory replaced (the --save-dir option).</summary>
    public UserDirectories WithSaveDirectory(string? saveDirectory) =>
        string.IsNullOrWhiteSpace(saveDirectory) ? this : this with { Data = Path.GetFullPath(saveDirectory) };
}
