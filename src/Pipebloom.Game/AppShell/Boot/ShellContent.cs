using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.AppShell.Boot;

/// <summary>
/// The app shell's authored configuration in a content root's <c>config/</c> folder: the ad
/// configuration record (<c>ad_configs.json</c>) and the boot scene's settings (<c>shell.json</c>).
/// Both are read and checked once, at start, so that a mistake stops the game there with its file
/// and field; each boot then gets a fresh record made from the same text, as every run starts from
/// the authored values.
/// </summary>
public sealed class ShellContent
{
    public const string FolderName = ConfigReader.FolderName;

    private const string AdConfigsExampleField = "IsAdsOn";

    private readonly byte[] _adConfigs;

    private ShellContent(byte[] adConfigs, ShellSettings settings, IReadOnlyList<string> notes)
    {
        _adConfigs = adConfigs;
        Settings = settings;
        Notes = notes;
    }

    public ShellSettings Settings { get; }

    /// <summary>Things in the files that are allowed but look like slips (a switch labelled for another action), one line each.</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>The configuration folder of a content root.</summary>
    public static string Folder(string contentRoot) => ConfigReader.Folder(contentRoot);

    /// <summary>Reads and checks both files; a fault throws <see cref="ConfigFileException"/> naming the file and the field.</summary>
    public static ShellContent Load(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var folder = Folder(contentRoot);
        var adConfigs = ConfigReader.ReadFile(Path.Combine(folder, AdConfigsFile.FileName));
        var notes = new List<string>();
        var probe = new Ad_Configs();
        using (var document = ConfigReader.Parse(adConfigs, AdConfigsFile.FileName, AdConfigsExampleField))
        {
            AdConfigsFile.Read(document.RootElement, probe, notes);
        }

        ShellSettings settings;
        using (var shell = ConfigReader.Parse(ConfigReader.ReadFile(Path.Combine(folder, ShellSettings.FileName)), ShellSettings.FileName, "AdManager"))
        {
            settings = ShellSettings.Read(shell.RootElement);
        }

        if (probe.MgLinkToList.Count != settings.MgImgList.Count)
        {
            throw new ConfigFileException(AdConfigsFile.FileName, "MgLinkToList",
                $"{probe.MgLinkToList.Count} store addresses for the {settings.MgImgList.Count} more-games pictures of {ShellSettings.FileName} (AdManager.MgImgList); give one address per picture, in the same order");
        }

        return new ShellContent(adConfigs, settings, notes);
    }

    /// <summary>Fills a fresh record with the authored values.</summary>
    public void FillIn(Ad_Configs record)
    {
        using var document = ConfigReader.Parse(_adConfigs, AdConfigsFile.FileName, AdConfigsExampleField);
        AdConfigsFile.Read(document.RootElement, record);
    }
}
