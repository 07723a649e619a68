/*
 * Checks how UserDirectories picks the data, config and log folders for each platform and how a
 * save directory override changes them. The resolving tests hand Resolve a fake environment
 * lookup, platform flags and base folders, so nothing depends on the host's real variables or
 * operating system. Their results go through Slashed before they are compared with paths written
 * using forward slashes. The override tests skip Resolve, build a UserDirectories directly and
 * call WithSaveDirectory on it. Comparisons are by value, so a separately built expected instance
 * can match.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public class UserDirectoriesTests
{
    /// <summary>
    /// Passed to Resolve in the Linux cases only; the expected fallbacks such as
    /// /home/ayu/.local/share are built on it.
    /// </summary>
    private const string Home = "/home/ayu";
    /// <summary>
    /// Handed to Resolve on every platform, so the Linux and macOS expectations also show that it
    /// has no influence there.
    /// </summary>
    private const string LocalAppData = @"C:\Users\ayu\AppData\Local";

    /// <summary>
    /// A name that is not listed makes FirstOrDefault return the default tuple, whose Value is
    /// null, which is how an unset variable looks to Resolve. If a name were listed twice, the
    /// first entry would win.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    // XDG_DATA_HOME, XDG_CONFIG_HOME, XDG_STATE_HOME (null: unset), then the expected directories.
    public static TheoryData<string?, string?, string?, string, string, string> LinuxCases => new()
    {
        {
            "/data", "/conf", "/state",
            "/data/FortuneIsland", "/conf/FortuneIsland", "/state/FortuneIsland/logs"
        },
        {
            null, null, null,
            "/home/ayu/.local/share/FortuneIsland", "/home/ayu/.config/FortuneIsland", "/home/ayu/.local/state/FortuneIsland/logs"
        },
        {
            // Relative values are invalid by the XDG rules and ignored, as are empty ones.
            "data", "./conf", "",
            "/home/ayu/.local/share/FortuneIsland", "/home/ayu/.config/FortuneIsland", "/home/ayu/.local/state/FortuneIsland/logs"
        },
        {
            "/mnt/big/share", null, "state",
            "/mnt/big/share/FortuneIsland", "/home/ayu/.config/FortuneIsland", "/home/ayu/.local/state/FortuneIsland/logs"
        },
    };

    /// <summary>
    /// Each variable is judged on its own: in the last case an absolute data path is used while the
    /// unset config and the relative state value fall back to the home folder. The logs expectation
    /// adds a further logs folder below the application's state folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinuxCases))]
    public void Linux_follows_the_xdg_base_directories(string? data, string? config, string? state, string expectedData, string expectedConfig, string expectedLogs)
    {
        // A null value here is the same as leaving the variable out, since the lookup returns null
        // either way. The null-forgiving marks only satisfy the tuple's non-nullable Value.
        var environment = Environment(("XDG_DATA_HOME", data!), ("XDG_CONFIG_HOME", config!), ("XDG_STATE_HOME", state!));

        var directories = UserDirectories.Resolve(environment, windows: false, macOS: false, Home, LocalAppData);

        Assert.Equal(new UserDirectories(expectedData, expectedConfig, expectedLogs), Slashed(directories));
    }

    [Fact]
    public void Windows_uses_local_application_data_and_ignores_xdg()
    {
        // If this variable were honoured, the data directory would start with /data instead of the
        // local application data folder.
        var environment = Environment(("XDG_DATA_HOME", "/data"));

        var directories = UserDirectories.Resolve(environment, windows: true, macOS: false, @"C:\Users\ayu", LocalAppData);

        // The three folders sit side by side under one application folder, so Saves, Config and
        // Logs need distinct names here, unlike on Linux where the base folders already differ.
        Assert.Equal(
            new UserDirectories("C:/Users/ayu/AppData/Local/FortuneIsland/Saves", "C:/Users/ayu/AppData/Local/FortuneIsland/Config", "C:/Users/ayu/AppData/Local/FortuneIsland/Logs"),
            Slashed(directories));
    }

    [Fact]
    public void MacOS_uses_application_support_and_the_logs_folder()
    {
        // An XDG variable is set here too, so a macOS result that took the Linux route would show
        // /conf as its config folder.
        var environment = Environment(("XDG_CONFIG_HOME", "/conf"));

        var directories = UserDirectories.Resolve(environment, windows: false, macOS: true, "/Users/ayu", LocalAppData);

        // Logs go to Library/Logs, outside Application Support, and get no further subfolder
        // because that place holds nothing but logs per application.
        Assert.Equal(
            new UserDirectories(
                "/Users/ayu/Library/Application Support/FortuneIsland/Saves",
                "/Users/ayu/Library/Application Support/FortuneIsland/Config",
                "/Users/ayu/Library/Logs/FortuneIsland"),
            Slashed(directories));
    }

    /// <summary>
    /// The given directory is used as it is: no application name or Saves folder is appended, and
    /// Config and Logs carry over unchanged.
    /// </summary>
    [Fact]
    public void A_save_directory_replaces_only_the_data_directory()
    {
        var directories = new UserDirectories("/d", "/c", "/l");
        // The temp folder gives a rooted path on whichever host runs the test, so turning it into
        // a full path leaves it unchanged and it can be compared exactly.
        var saves = Path.Combine(Path.GetTempPath(), "fi-saves");

        var replaced = directories.WithSaveDirectory(saves);

        Assert.Equal(new UserDirectories(saves, "/c", "/l"), replaced);
    }

    [Fact]
    public void A_relative_save_directory_becomes_a_full_path()
    {
        var replaced = new UserDirectories("/d", "/c", "/l").WithSaveDirectory(Path.Combine("run", "saves"));

        // The front part of the full path depends on where the test runs, so only its being fully
        // qualified and its ending are checked. The second argument prints the path if the check
        // fails.
        Assert.True(Path.IsPathFullyQualified(replaced.Data), replaced.Data);
        Assert.EndsWith(Path.Combine("run", "saves"), replaced.Data, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null, empty and blank text count as no override. Without the blank case, a variable or
    /// argument holding only spaces could end up as a directory name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void No_save_directory_keeps_the_directories(string? saveDirectory)
    {
        var directories = new UserDirectories("/d", "/c", "/l");

        Assert.Equal(directories, directories.WithSaveDirectory(saveDirectory));
    }

    // The expected paths are written with '/'; a Windows host joins with a backslash.
    private static UserDirectories Slashed(UserDirectories d) =>
        new(d.Data.Replace('\\', '/'), d.Config.Replace('\\', '/'), d.Logs.Replace('\\', '/'));
}
