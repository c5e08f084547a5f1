using System.Reflection;

namespace Pipebloom.Game.Content;

/// <summary>The app's names, in one place: what the devices report and the window is titled.</summary>
public static class AppIdentity
{
    /// <summary>The name the player sees.</summary>
    public const string ProductName = "Pipebloom";

    /// <summary>The app's identifier in its store.</summary>
    public const string PackageId = "com.pipebloom.game";

    /// <summary>The folder of the player's data, under the desktop's data home.</summary>
    public const string DataFolderName = "pipebloom";

    /// <summary>
    /// The game's version, such as "1.0.0": the informational version the build stamps on every
    /// assembly of the game alike, read from this one.
    /// </summary>
    public static string Version { get; } =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppIdentity).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The name and the version together, as the program and the settings card show them: "Pipebloom 1.0.0".</summary>
    public static string NameAndVersion(string version) => ProductName + " " + version;
}
