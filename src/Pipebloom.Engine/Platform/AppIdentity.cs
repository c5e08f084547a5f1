namespace Pipebloom.Engine.Platform;

/// <summary>The app's names, in one place: what the devices report and the window is titled.</summary>
public static class AppIdentity
{
    /// <summary>The name the player sees.</summary>
    public const string ProductName = "Pipebloom";

    /// <summary>The app's identifier in its store.</summary>
    public const string PackageId = "com.pipebloom.game";
}
