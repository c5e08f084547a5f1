/*
 * Tests how the data folder is chosen and how a bad choice travels on to the settings store.
 * ResolveDataDirectory takes the option first, then XDG_DATA_HOME, then the home folder, and the
 * tests pass all three in, so the machine's own environment does not decide the result. A name
 * that cannot be a folder comes back unchanged, and SqliteSettingsStore.Open then reports it.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Desktop.Tests.Platform;

public sealed class SettingsLocationTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// The option is used as the folder itself, while an XDG folder gets "pipebloom" added. An XDG
    /// value that is not absolute counts as unset, "~/data" included, since nothing expands the
    /// tilde.
    /// </summary>
    public static TheoryData<string?, string?, string> Folders => new()
    {
        // override, XDG_DATA_HOME, expected folder
        { null, "/data/home", "/data/home/pipebloom" },
        { null, "/data/home/", "/data/home/pipebloom" },
        { null, null, "/home/player/.local/share/pipebloom" },
        { null, "", "/home/player/.local/share/pipebloom" },
        { null, "relative/data", "/home/player/.local/share/pipebloom" },
        { null, "./data", "/home/player/.local/share/pipebloom" },
        { null, "~/data", "/home/player/.local/share/pipebloom" },
        { "/srv/saves", "/data/home", "/srv/saves" },
        { "/srv/saves/", null, "/srv/saves" },
        { "/srv/../opt/saves", null, "/opt/saves" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_follows_the_option_then_the_xdg_rule(string? overrideDir, string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, SettingsLocation.ResolveDataDirectory(overrideDir, xdgDataHome, Home));
    }

    [Fact]
    public void A_relative_data_folder_option_is_taken_from_the_working_folder()
    {
        Assert.Equal(
            Path.Combine(Environment.CurrentDirectory, "saves"),
            SettingsLocation.ResolveDataDirectory("saves", "/data/home", Home));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    [InlineData("saves\0old")]
    [InlineData("/srv/saves\0old")]
    public void A_data_folder_option_that_names_no_folder_is_handed_on_as_given_for_the_store_to_refuse(string overrideDir)
    {
        Assert.Equal(overrideDir, SettingsLocation.ResolveDataDirectory(overrideDir, "/data/home", Home));
        // The overload without environment arguments must hand the text on in the same way.
        Assert.Equal(overrideDir, SettingsLocation.ResolveDataDirectory(overrideDir));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("/srv/saves\0old")]
    public void A_data_folder_that_names_no_folder_reaches_the_store_as_one_line_not_an_exception(string dataFolder)
    {
        var path = SettingsLocation.SettingsFilePath(SettingsLocation.ResolveDataDirectory(dataFolder));

        var log = new List<string>();
        using var store = SqliteSettingsStore.Open(path, log.Add);

        // The store still opens, but keeps nothing on disk, and says so in a single log line.
        Assert.False(store.IsPersistent);
        Assert.Single(log);
    }
}
