using Pipebloom.Engine.Settings;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Platform;

/// <summary>Where the game keeps its data: the XDG data folder unless the host was given one.</summary>
public static class SettingsLocation
{
    public const string AppFolderName = AppIdentity.DataFolderName;
    public const string SettingsFileName = "settings.db";

    /// <summary>
    /// The folder given on the command line when there is one, otherwise
    /// <c>$XDG_DATA_HOME/pipebloom</c>, or <c>~/.local/share/pipebloom</c> when that variable is
    /// unset, empty or relative (the XDG rule is to ignore relative values). Always a full path,
    /// but for a given folder that names no folder at all (blank, or holding a character no path
    /// may hold): that one is handed on as it is, and <see cref="SqliteSettingsStore.Open(string, Action{string})"/>
    /// refuses it in one line of the log and keeps the run's settings in memory. Never throws.
    /// </summary>
    public static string ResolveDataDirectory(string? overrideDir) =>
        ResolveDataDirectory(
            overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string SettingsFilePath(string dataDirectory) =>
        Path.Combine(dataDirectory, SettingsFileName);

    internal static string ResolveDataDirectory(string? overrideDir, string? xdgDataHome, string homeDir)
    {
        if (overrideDir is not null)
        {
            // Falling back to the user's own folder instead would write where the player asked us not to.
            if (string.IsNullOrWhiteSpace(overrideDir) || overrideDir.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                return overrideDir;
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(overrideDir));
        }

        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(homeDir, ".local", "share");
        return Path.GetFullPath(Path.Combine(dataHome, AppFolderName));
    }
}
