using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Puzzle;
using Pipebloom.Game.Tests.Soak.Support;
using Xunit.Abstractions;

namespace Pipebloom.Game.Tests.Soak;

/// <summary>
/// Seeded random play of the real game, headless: from the boot scene through the menu into the
/// levels it leads to, and from each shipped level loaded directly. Every frame is checked; see
/// <see cref="InputSoak"/>. A quarter of the inputs go to the run from the boot scene, the rest
/// are shared by the levels.
/// </summary>
public class RandomInputSoakTests(ITestOutputHelper output)
{
    private static int LevelCount => LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)).Count();

    [Fact]
    public void From_the_boot_scene_random_taps_presses_and_keys_over_the_menu_and_the_levels_it_leads_to_break_nothing()
    {
        var inputs = Math.Max(1, SoakSettings.TotalInputs / 4);
        var soak = new InputSoak(SoakSettings.SeedFor(0), InputSoak.FromBoot, $"FullyQualifiedName~{nameof(RandomInputSoakTests)}.{nameof(From_the_boot_scene_random_taps_presses_and_keys_over_the_menu_and_the_levels_it_leads_to_break_nothing)}");
        var figures = Play(soak, inputs);

        Assert.Equal(inputs, figures.Inputs);
        Assert.Contains(GameScenes.Menu, figures.Scenes);
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.LevelNumbers), MemberType = typeof(ShippedLevelTests))]
    public void A_level_loaded_directly_takes_random_taps_presses_and_keys_without_a_fault(int number)
    {
        var inputs = Math.Max(1, (SoakSettings.TotalInputs - (SoakSettings.TotalInputs / 4)) / LevelCount);
        var scene = LevelScenes.Prefix + number;
        var soak = new InputSoak(SoakSettings.SeedFor(number), scene, $"DisplayName~{nameof(RandomInputSoakTests)}.{nameof(A_level_loaded_directly_takes_random_taps_presses_and_keys_without_a_fault)}&DisplayName~number: {number}\\)");
        var figures = Play(soak, inputs);

        Assert.Equal(inputs, figures.Inputs);
        Assert.Contains(scene, figures.Scenes);
    }

    private SoakFigures Play(InputSoak soak, int inputs)
    {
        try
        {
            soak.Run(inputs);
        }
        finally
        {
            output.WriteLine($"seed {soak.Seed}:\n{soak.Figures.Describe()}");
        }

        return soak.Figures;
    }
}
