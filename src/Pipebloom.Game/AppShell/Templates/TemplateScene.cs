namespace Pipebloom.Game.AppShell.Templates;

/// <summary>The template pages' scenes, by name.</summary>
public static class TemplateScene
{
    public const string Menu = "MenuSample";
    public const string LevelSelection = "LevelSelectionSample";
    public const string Upgrade = "UpgradeSample";
    public const string InGame = "InGameSample";

    /// <summary>The ad test bench that the template menu opens.</summary>
    public const string AdsCheck = "AdsCheckPage";
}
