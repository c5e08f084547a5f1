using System.Globalization;
using System.Text.Json;
using Pipebloom.Engine.Content;

namespace Pipebloom.Engine.Platform.Ads;

// The settings as a designer writes them: one JSON object with every field, each checked here, so
// that a mistake stops start-up with one line naming the file and the field. The file itself is read
// by the game, through the reader it uses for every authored file, and handed here parsed.
public sealed partial record SimulatedAdNetworkSettings
{
    /// <summary>The file's name in the content's config folder.</summary>
    public const string FileName = "ad_network.json";

    /// <summary>
    /// Plural, and worded to stand both at the start of a message and inside one, so the verbs
    /// around it are "have", "need" and "are".
    /// </summary>
    private const string What = "the ad network's settings";

    /// <summary>
    /// The order here is the order in which fields are listed in messages and checked, so it
    /// decides which of several bad values is reported first. The range in each text is typed by
    /// hand beside the limits that are enforced: change MaxLatency and "from 0 to 60" must change
    /// too. The flag's check returns null because a bool has no value out of range.
    /// </summary>
    private static readonly Rule[] Rules =
    [
        Number("initLatency", nameof(InitLatency), "a number of seconds from 0 to 60", 0, MaxLatency, s => s.InitLatency, (s, v) => s with { InitLatency = v }),
        Number("loadLatency", nameof(LoadLatency), "a number of seconds from 0 to 60", 0, MaxLatency, s => s.LoadLatency, (s, v) => s with { LoadLatency = v }),
        Number("fillRate", nameof(FillRate), "a fill rate from 0 to 1", 0, 1, s => s.FillRate, (s, v) => s with { FillRate = v }),
        Number("interstitialCloseDelay", nameof(InterstitialCloseDelay), "a number of seconds from 0 to 30", 0, MaxCloseDelay, s => s.InterstitialCloseDelay, (s, v) => s with { InterstitialCloseDelay = v }),
        Number("rewardedVideoLength", nameof(RewardedVideoLength), "a number of seconds from 1 to 120", 1, MaxVideoLength, s => s.RewardedVideoLength, (s, v) => s with { RewardedVideoLength = v }),
        new("rewardBeforeClose", nameof(RewardBeforeClose), "true or false", ReadFlag, _ => null),
        new("rewardType", nameof(RewardType), $"a name in double quotes of 1 to {MaxRewardTypeLength} characters", ReadRewardType, s => RewardTypeProblem(s.RewardType)),
        Number("rewardAmount", nameof(RewardAmount), "an amount from 0 to 1000000", 0, MaxRewardAmount, s => s.RewardAmount, (s, v) => s with { RewardAmount = v }),
    ];

    /// <summary>
    /// The settings in a file's JSON, read and parsed by the game's content reader (which tells a file
    /// that cannot be read or is not well-formed JSON); any fault of a field throws
    /// <see cref="ContentFileException"/> naming <paramref name="file"/>.
    /// </summary>
    public static SimulatedAdNetworkSettings Read(JsonElement root, string file)
    {
        var names = string.Join(", ", Rules[..^1].Select(r => r.Field)) + " and " + Rules[^1].Field;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentFileException(file, ContentFileException.WholeFile, $"{Found(root)} is not {What}; they are an object {{ … }} with the fields {names}");
        }

        var given = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!Rules.Any(r => r.Field == property.Name))
            {
                var near = Rules.FirstOrDefault(r => string.Equals(r.Field, property.Name, StringComparison.OrdinalIgnoreCase));
                var hint = near is null ? "" : $" (did you mean '{near.Field}'?)";
                throw new ContentFileException(file, property.Name, $"{What} have no field \"{property.Name}\"{hint}; the fields are {names}");
            }

            if (!given.TryAdd(property.Name, property.Value))
            {
                throw new ContentFileException(file, property.Name, $"the field '{property.Name}' is given twice");
            }
        }

        var settings = new SimulatedAdNetworkSettings();
        foreach (var rule in Rules)
        {
            if (!given.TryGetValue(rule.Field, out var value))
            {
                throw new ContentFileException(file, rule.Field, $"{What} need '{rule.Field}', {rule.Takes}");
            }

            settings = rule.Read(value, settings) ?? throw new ContentFileException(file, rule.Field, $"{Found(value)} is not {rule.Takes}");
        }

        return settings;
    }

    /// <summary>
    /// Builds the reader and the code-side check from one pair of limits, both inclusive. The kind
    /// is tested first because TryGetDouble throws on anything but a number, so "5" in quotes is
    /// refused. NaN set in code fails both comparisons and is reported as a problem.
    /// </summary>
    private static Rule Number(string field, string property, string takes, double min, double max, Func<SimulatedAdNetworkSettings, double> get, Func<SimulatedAdNetworkSettings, double, SimulatedAdNetworkSettings> set) =>
        new(
            field,
            property,
            takes,
            (e, s) => e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v >= min && v <= max ? set(s, v) : null,
            s => get(s) is var v && v >= min && v <= max ? null : $"{property} is {v.ToString(CultureInfo.InvariantCulture)}, not {takes}");

    private static SimulatedAdNetworkSettings? ReadFlag(JsonElement element, SimulatedAdNetworkSettings settings) => element.ValueKind switch
    {
        JsonValueKind.True => settings with { RewardBeforeClose = true },
        JsonValueKind.False => settings with { RewardBeforeClose = false },
        _ => null,
    };

    private static SimulatedAdNetworkSettings? ReadRewardType(JsonElement element, SimulatedAdNetworkSettings settings) =>
        element.ValueKind == JsonValueKind.String && element.GetString() is { } text && RewardTypeProblem(text) is null ? settings with { RewardType = text } : null;

    /// <summary>
    /// Serves both the file and Validate. Blank text is refused even when its length fits.
    /// </summary>
    private static string? RewardTypeProblem(string? text) =>
        text is { Length: > 0 and <= MaxRewardTypeLength } && !string.IsNullOrWhiteSpace(text) ? null : $"{nameof(RewardType)} is \"{text}\", not a name of 1 to {MaxRewardTypeLength} characters";

    /// <summary>A value as a message shows it: as written, cut short when long.</summary>
    private static string Found(JsonElement element)
    {
        // Raw text keeps a string's quotes, so a message tells "5" from 5.
        var text = element.ValueKind switch
        {
            JsonValueKind.Object => element.EnumerateObject().Any() ? "{…}" : "{}",
            JsonValueKind.Array => element.GetArrayLength() > 0 ? "[…]" : "[]",
            _ => element.GetRawText(),
        };
        // 40 characters pass whole; 41 or more become the first 37 and an ellipsis.
        return text.Length > 40 ? text[..37] + "…" : text;
    }

    /// <summary>
    /// One field: its name in the file, its property, what it takes, how it is read (null when the
    /// value does not fit) and how a value set in code is checked.
    /// </summary>
    private sealed record Rule(
        string Field,
        string Property,
        string Takes,
        Func<JsonElement, SimulatedAdNetworkSettings, SimulatedAdNetworkSettings?> Read,
        Func<SimulatedAdNetworkSettings, string?> Problem);
}
