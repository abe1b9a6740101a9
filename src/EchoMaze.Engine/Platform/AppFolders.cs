namespace EchoMaze.Engine;

/// <summary>The desktop systems whose folder conventions differ.</summary>
public enum AppPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files: the config folder (preferences) and the data folder (attempt files,
/// analytics). Each system's usual place, under an "EchoMaze" folder:
/// <list type="bullet">
/// <item>Linux and other Unix: <c>$XDG_CONFIG_HOME</c> (or <c>~/.config</c>) and <c>$XDG_DATA_HOME</c>
/// (or <c>~/.local/share</c>); relative XDG values are ignored, as the XDG rules say.</item>
/// <item>Windows: the roaming application data folder for config, the local one for data.</item>
/// <item>macOS: <c>~/Library/Application Support/EchoMaze</c> for both.</item>
/// </list>
/// With <c>ECHOMAZE_HOME</c> set, everything lives under that one folder instead, as
/// <c>$ECHOMAZE_HOME/config</c> and <c>$ECHOMAZE_HOME/data</c>: one place to wipe, copy or point a test
/// run at, with config and data still apart as everywhere else.
/// </summary>
public sealed record AppFolders(string ConfigFolder, string DataFolder)
{
    public const string AppFolderName = "EchoMaze";

    public const string HomeVariable = "ECHOMAZE_HOME";

    public const string PreferencesFileName = "preferences.json";

    /// <summary>The preferences file in the config folder.</summary>
    public string PreferencesFile => Path.Combine(ConfigFolder, PreferencesFileName);

    public const string SettingsFileName = "settings.json";

    /// <summary>The player's settings (window, sound, language), beside the preferences but apart from the game's progress.</summary>
    public string SettingsFile => Path.Combine(ConfigFolder, SettingsFileName);

    /// <summary>The folders for this process's environment and system.</summary>
    public static AppFolders FromEnvironment()
    {
        var platform = OperatingSystem.IsWindows() ? AppPlatform.Windows
            : OperatingSystem.IsMacOS() ? AppPlatform.MacOS
            : AppPlatform.Linux;
        return Resolve(
            Environment.GetEnvironmentVariable,
            platform,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
    }

    /// <summary>
    /// The folders for a given environment, system and home folder; the Windows application data folders
    /// are only read on Windows. Pure, so each rule can be tested on any machine.
    /// </summary>
    public static AppFolders Resolve(
        Func<string, string?> environment,
        AppPlatform platform,
        string homeFolder,
        string? roamingAppData = null,
        string? localAppData = null)
    {
        string? home = NonEmpty(environment(HomeVariable));
        if (home is not null)
        {
            string root = Path.GetFullPath(home);
            return new AppFolders(Path.Combine(root, "config"), Path.Combine(root, "data"));
        }

        switch (platform)
        {
            case AppPlatform.Windows:
                string roaming = NonEmpty(roamingAppData) ?? Path.Combine(homeFolder, "AppData", "Roaming");
                string local = NonEmpty(localAppData) ?? Path.Combine(homeFolder, "AppData", "Local");
                return new AppFolders(Path.Combine(roaming, AppFolderName), Path.Combine(local, AppFolderName));
            case AppPlatform.MacOS:
                string support = Path.Combine(homeFolder, "Library", "Application Support", AppFolderName);
                return new AppFolders(support, support);
            default:
                string config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(homeFolder, ".config");
                string data = Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(homeFolder, ".local", "share");
                return new AppFolders(Path.Combine(config, AppFolderName), Path.Combine(data, AppFolderName));
        }
    }

    /// <summary>
    /// Creates both folders if they are missing. A failure is logged and returns false; the game still
    /// runs, its writes then fail one by one with their own log lines.
    /// </summary>
    public bool EnsureCreated(Action<LogLevel, string>? log = null)
    {
        bool ok = true;
        foreach (string folder in new[] { ConfigFolder, DataFolder }.Distinct(StringComparer.Ordinal))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ok = false;
                (log ?? EngineLog.Write)(LogLevel.Error, $"cannot create the folder {folder}: {e.Message}");
            }
        }

        return ok;
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static string? Absolute(string? value) => NonEmpty(value) is { } v && Path.IsPathRooted(v) ? v : null;

}
