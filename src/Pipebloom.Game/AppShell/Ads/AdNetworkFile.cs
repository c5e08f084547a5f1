using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>
/// The test ad network's settings, <c>config/ad_network.json</c>: read and parsed as every other
/// configuration file is (a byte-order mark allowed, a broken file told in a designer's words with
/// its line and column), then checked field by field by the settings themselves.
/// </summary>
public static class AdNetworkFile
{
    private const string ExampleField = "fillRate";

    /// <summary>The settings of a content root; any fault throws <see cref="Engine.Content.ContentFileException"/> naming the file and the field.</summary>
    public static SimulatedAdNetworkSettings Load(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        return Parse(ConfigReader.ReadFile(Path.Combine(ConfigReader.Folder(contentRoot), SimulatedAdNetworkSettings.FileName)), SimulatedAdNetworkSettings.FileName);
    }

    /// <summary>The settings in UTF-8 JSON; any fault throws <see cref="Engine.Content.ContentFileException"/> naming <paramref name="fileName"/>.</summary>
    public static SimulatedAdNetworkSettings Parse(ReadOnlyMemory<byte> utf8, string fileName)
    {
        using var document = ConfigReader.Parse(utf8, fileName, ExampleField);
        return SimulatedAdNetworkSettings.Read(document.RootElement, fileName);
    }
}
