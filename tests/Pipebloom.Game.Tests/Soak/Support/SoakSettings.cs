using System.Globalization;

namespace Pipebloom.Game.Tests.Soak.Support;

/// <summary>
/// How much the soak plays and from which seed. The default is kept small enough for every test run;
/// the environment raises it for a long run, or fixes the seed to play a failure again.
/// </summary>
internal static class SoakSettings
{
    public const string InputsVariable = "PIPEBLOOM_SOAK_INPUTS";
    public const string SeedVariable = "PIPEBLOOM_SOAK_SEED";

    /// <summary>Inputs over the whole soak when the environment does not say.</summary>
    public const int DefaultInputs = 20_000;

    private const int DefaultSeed = 20_250_601;

    /// <summary>Every input of the soak, shared between its runs.</summary>
    public static int TotalInputs => Read(InputsVariable) is { } n && n > 0 ? n : DefaultInputs;

    /// <summary>The seed of one run: the environment's for all of them, or a fixed one per run.</summary>
    public static int SeedFor(int run) => Read(SeedVariable) ?? DefaultSeed + run;

    private static int? Read(string variable) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
