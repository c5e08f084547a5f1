using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// Which way of smoothing edges a run draws by: the developer's option, the player's choice, the
/// content's, and what was measured on this renderer, in that order; and the measurement's pick.
/// </summary>
public class SmoothingChoiceTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const int Measured = 1280 * 720;

    /// <summary>Milliseconds a frame for off, the filter and multisampling, and the way picked.</summary>
    public static TheoryData<double, double?, double?, EdgeSmoothing> Measurements => new()
    {
        // A GPU: everything is cheap, so the smoothest.
        { 1.2, 1.4, 1.5, EdgeSmoothing.Multisample },
        // A software renderer: the filter's 10 ms and the samples' 4 ms are both over budget.
        { 8.0, 18.0, 12.0, EdgeSmoothing.Off },
        // The samples over budget, the filter within it.
        { 5.0, 6.5, 7.0, EdgeSmoothing.Filter },
        // Just within a tenth of a 60 fps frame more, and just beyond it.
        { 5.0, null, 6.6, EdgeSmoothing.Multisample },
        { 5.0, 6.7, null, EdgeSmoothing.Off },
        // A window that cannot multisample measures only the filter.
        { 5.0, 5.5, null, EdgeSmoothing.Filter },
    };

    [Theory]
    [MemberData(nameof(Measurements))]
    public void The_finest_way_within_a_tenth_of_a_frame_is_picked(double off, double? filter, double? multisample, EdgeSmoothing expected)
    {
        var times = new Dictionary<EdgeSmoothing, double> { [EdgeSmoothing.Off] = off };
        if (filter is { } f)
        {
            times[EdgeSmoothing.Filter] = f;
        }

        if (multisample is { } m)
        {
            times[EdgeSmoothing.Multisample] = m;
        }

        Assert.Equal(expected, SmoothingChoice.Pick(times));
    }

    [Fact]
    public void A_measurement_is_kept_for_its_renderer_and_asked_again_on_another_or_on_a_larger_frame_or_scene()
    {
        var settings = new MemorySettingsStore();
        var first = new SmoothingChoice(settings, AntiAliasing.Auto, forced: null);
        Assert.False(first.WantsMeasuring);
        first.Renderer = Llvmpipe;
        first.Pixels = Measured;
        Assert.True(first.WantsMeasuring);
        Assert.Equal(EdgeSmoothing.Off, first.InEffect);

        first.Found(EdgeSmoothing.Filter, triangles: 7_000);
        var next = new SmoothingChoice(settings, AntiAliasing.Auto, forced: null) { Renderer = Llvmpipe, Pixels = Measured };
        Assert.False(next.WantsMeasuring);
        Assert.Equal(EdgeSmoothing.Filter, next.InEffect);

        // A GPU installed since: measured afresh, drawn sharp until then.
        var gpu = new SmoothingChoice(settings, AntiAliasing.Auto, forced: null) { Renderer = "NVIDIA GeForce RTX 3060/PCIe/SSE2" };
        Assert.True(gpu.WantsMeasuring);
        Assert.Equal(EdgeSmoothing.Off, gpu.InEffect);

        // A smaller window keeps the measurement; one half as large again as the one measured does not.
        next.Pixels = Measured / 2;
        Assert.Equal(EdgeSmoothing.Filter, next.InEffect);
        next.Pixels = (int)(Measured * SmoothingChoice.GrowthMeasuredAgain) + 1;
        Assert.True(next.WantsMeasuring);
        Assert.Equal(EdgeSmoothing.Off, next.InEffect);

        // So does a scene half as heavy again as the one measured on: level 30 after level 1.
        next.Pixels = Measured;
        next.Triangles = 10_000;
        Assert.Equal(EdgeSmoothing.Filter, next.InEffect);
        next.Triangles = 61_000;
        Assert.True(next.WantsMeasuring);
        Assert.Equal(EdgeSmoothing.Off, next.InEffect);
    }

    /// <summary>The content's way, the player's stored choice, the developer's option, and the way drawn.</summary>
    public static TheoryData<AntiAliasing, EdgeSmoothing, EdgeSmoothing?, EdgeSmoothing> Precedence => new()
    {
        { AntiAliasing.Auto, EdgeSmoothing.Auto, null, EdgeSmoothing.Filter },
        { AntiAliasing.Msaa4, EdgeSmoothing.Auto, null, EdgeSmoothing.Multisample },
        { AntiAliasing.Msaa4, EdgeSmoothing.Off, null, EdgeSmoothing.Off },
        { AntiAliasing.Auto, EdgeSmoothing.Multisample, null, EdgeSmoothing.Multisample },
        { AntiAliasing.Off, EdgeSmoothing.Multisample, EdgeSmoothing.Filter, EdgeSmoothing.Filter },
        { AntiAliasing.Off, EdgeSmoothing.Auto, EdgeSmoothing.Auto, EdgeSmoothing.Off },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void The_option_comes_before_the_player_who_comes_before_the_content_and_the_measurement(AntiAliasing content, EdgeSmoothing player, EdgeSmoothing? forced, EdgeSmoothing expected)
    {
        var settings = new MemorySettingsStore();
        new SmoothingChoice(settings, AntiAliasing.Auto, null) { Renderer = Llvmpipe, Pixels = Measured }.Found(EdgeSmoothing.Filter, triangles: 7_000);
        var choice = new SmoothingChoice(settings, content, forced) { Renderer = Llvmpipe, Pixels = Measured };
        choice.Choice = player;

        Assert.Equal(expected, choice.InEffect);
        Assert.False(choice.WantsMeasuring);
    }

    [Fact]
    public void The_players_choice_is_stored_and_auto_removes_it()
    {
        var settings = new MemorySettingsStore();
        var choice = new SmoothingChoice(settings, AntiAliasing.Auto, forced: EdgeSmoothing.Off) { Renderer = Llvmpipe };
        choice.Choice = EdgeSmoothing.Multisample;
        Assert.Equal("Multisample", settings.GetString(SmoothingChoice.ChoiceKey));

        // The developer's option draws, and leaves the player's choice as it was.
        Assert.Equal(EdgeSmoothing.Off, choice.InEffect);
        Assert.Equal(EdgeSmoothing.Multisample, new SmoothingChoice(settings, AntiAliasing.Auto, null).Choice);

        choice.Choice = EdgeSmoothing.Auto;
        Assert.False(settings.HasKey(SmoothingChoice.ChoiceKey));

        // A value no version wrote reads as Auto.
        settings.SetString(SmoothingChoice.ChoiceKey, "Sparkly");
        Assert.Equal(EdgeSmoothing.Auto, choice.Choice);
    }

    [Fact]
    public void A_trial_takes_turns_and_counts_only_after_its_warm_up()
    {
        var trial = new SmoothingTrial([EdgeSmoothing.Off, EdgeSmoothing.Filter]);
        var drawn = new List<EdgeSmoothing>();
        while (!trial.Done)
        {
            drawn.Add(trial.Next);

            // Each way's first turns are slow, as a shader's first use is.
            var warm = drawn.Count > 2 * SmoothingTrial.WarmUpRounds;
            trial.Took(trial.Next == EdgeSmoothing.Off ? (warm ? 4.0 : 50.0) : (warm ? 9.0 : 90.0));
        }

        Assert.Equal(2 * (SmoothingTrial.WarmUpRounds + SmoothingTrial.TimedRounds), drawn.Count);
        Assert.Equal([EdgeSmoothing.Off, EdgeSmoothing.Filter, EdgeSmoothing.Off, EdgeSmoothing.Filter], drawn.Take(4));
        Assert.Equal(new Dictionary<EdgeSmoothing, double> { [EdgeSmoothing.Off] = 4.0, [EdgeSmoothing.Filter] = 9.0 }, trial.Medians());
    }
}
