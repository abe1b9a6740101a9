/*
 * Checks where the application keeps its config and data on each system, and that those folders
 * get created. Most tests pass AppFolders.Resolve a fake environment from Env, a platform and a
 * home folder, so the rules of the three systems can be tested on any of them and only paths are
 * compared. The last two tests build AppFolders directly and call EnsureCreated, which writes to
 * disk below a temp folder that Dispose removes.
 */
namespace EchoMaze.Engine.Tests;

public sealed class AppFoldersTests : IDisposable
{
    /// <summary>
    /// Serves only to build expected paths; these tests create nothing in it.
    /// </summary>
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home", "ayumi");

    /// <summary>
    /// The random part keeps test runs from meeting each other's files.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "echomaze-folders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Most tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Theory]
    [InlineData(AppPlatform.Linux)]
    [InlineData(AppPlatform.Windows)]
    [InlineData(AppPlatform.MacOS)]
    public void Echomaze_home_puts_config_and_data_under_one_folder_on_every_system(AppPlatform platform)
    {
        string root = Path.Combine(temp, "portable");

        // XDG_DATA_HOME is set as well, to show that ECHOMAZE_HOME wins over it.
        var folders = AppFolders.Resolve(Env(("ECHOMAZE_HOME", root), ("XDG_DATA_HOME", "/elsewhere")), platform, Home);

        // The config and data folders sit directly below the chosen root, without the EchoMaze
        // folder that the system locations get.
        Assert.Equal(Path.Combine(root, "config"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(root, "data"), folders.DataFolder);
        Assert.Equal(Path.Combine(root, "config", "preferences.json"), folders.PreferencesFile);
    }

    [Fact]
    public void A_relative_echomaze_home_is_taken_from_the_working_folder()
    {
        var folders = AppFolders.Resolve(Env(("ECHOMAZE_HOME", "run")), AppPlatform.Linux, Home);

        // The expected path is absolute, so the result no longer depends on later changes of the
        // working folder.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "run", "data"), folders.DataFolder);
    }

    [Fact]
    public void Linux_without_xdg_uses_dot_config_and_dot_local_share()
    {
        var folders = AppFolders.Resolve(Env(), AppPlatform.Linux, Home);

        Assert.Equal(Path.Combine(Home, ".config", "EchoMaze"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(Home, ".local", "share", "EchoMaze"), folders.DataFolder);
    }

    [Fact]
    public void Linux_follows_absolute_xdg_folders()
    {
        // Each variable replaces only the base folder, and the application's own folder name is
        // still added below it.
        var folders = AppFolders.Resolve(Env(("XDG_CONFIG_HOME", "/xdg/config"), ("XDG_DATA_HOME", "/xdg/data")), AppPlatform.Linux, Home);

        Assert.Equal(Path.Combine("/xdg/config", "EchoMaze"), folders.ConfigFolder);
        Assert.Equal(Path.Combine("/xdg/data", "EchoMaze"), folders.DataFolder);
    }

    /// <summary>
    /// The XDG rules accept absolute paths only, so each of these values must lead to the same
    /// defaults as an unset variable.
    /// </summary>
    [Theory]
    [InlineData("relative/config")]
    [InlineData("")]
    [InlineData("   ")]
    public void Linux_ignores_relative_or_empty_xdg_values(string value)
    {
        // An empty ECHOMAZE_HOME counts as unset too (a relative one is honoured, see above).
        var environment = string.IsNullOrWhiteSpace(value)
            ? Env(("XDG_CONFIG_HOME", value), ("XDG_DATA_HOME", value), ("ECHOMAZE_HOME", value))
            : Env(("XDG_CONFIG_HOME", value), ("XDG_DATA_HOME", value));

        var folders = AppFolders.Resolve(environment, AppPlatform.Linux, Home);

        Assert.Equal(Path.Combine(Home, ".config", "EchoMaze"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(Home, ".local", "share", "EchoMaze"), folders.DataFolder);
    }

    [Fact]
    public void Windows_keeps_config_in_roaming_and_data_in_local_application_data()
    {
        string roaming = Path.Combine(Home, "AppData", "Roaming");
        string local = Path.Combine(Home, "AppData", "Local");

        // The two application data folders are passed in, so the test does not depend on the
        // system it runs on. The XDG variable must have no effect on Windows.
        var folders = AppFolders.Resolve(Env(("XDG_DATA_HOME", "/ignored")), AppPlatform.Windows, Home, roaming, local);

        Assert.Equal(Path.Combine(roaming, "EchoMaze"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(local, "EchoMaze"), folders.DataFolder);
    }

    [Fact]
    public void Mac_keeps_both_in_application_support()
    {
        var folders = AppFolders.Resolve(Env(), AppPlatform.MacOS, Home);

        string support = Path.Combine(Home, "Library", "Application Support", "EchoMaze");
        // Config and data share one folder here, so code that clears one of them would also hit
        // the other.
        Assert.Equal((support, support), (folders.ConfigFolder, folders.DataFolder));
    }

    [Fact]
    public void The_folders_are_created_on_first_use()
    {
        // Not even the parent folder exists yet, so EnsureCreated has to make the whole path.
        var folders = new AppFolders(Path.Combine(temp, "config"), Path.Combine(temp, "data"));

        Assert.True(folders.EnsureCreated());

        Assert.True(Directory.Exists(folders.ConfigFolder));
        Assert.True(Directory.Exists(folders.DataFolder));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_reported()
    {
        Directory.CreateDirectory(temp);
        // A plain file stands where a parent folder is needed, so creating the config folder below
        // it fails on any system.
        string blocker = Path.Combine(temp, "file");
        File.WriteAllText(blocker, "");
        var folders = new AppFolders(Path.Combine(blocker, "config"), Path.Combine(temp, "data"));
        var log = new List<string>();

        Assert.False(folders.EnsureCreated((_, message) => log.Add(message)));

        // One failed folder gives one message, and the failure must not keep the data folder from
        // being created.
        Assert.Single(log);
        Assert.True(Directory.Exists(folders.DataFolder));
    }

    /// <summary>
    /// Acts as the lookup of environment variables: a name that was not given yields null, as an
    /// unset variable does. Giving the same name twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values)
    {
        var map = values.ToDictionary(v => v.Name, v => v.Value);
        return name => map.GetValueOrDefault(name);
    }
}
