using Pipebloom.Engine.Hosting;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>The loading screen from the boot's first frame to the menu: what it shows, from which progress, and when it goes.</summary>
public class LoadingScreenTests
{
    private const float Target = 0.5f;

    /// <summary>What the screen showed on one frame.</summary>
    private sealed record Seen(bool Shown, string Label, float Fill, string Scene);

    [Fact]
    public void It_shows_from_the_first_frame_over_everything_and_is_gone_once_the_menu_has_loaded()
    {
        var host = ShellHost.Create().Boot().WithoutMenuAd();
        host.Step();
        Assert.True(host.LoadingShown());
        Assert.Equal(GameScenes.Boot, host.SceneName());
        Assert.Equal([BootScene.LoadingSortOrder, BootScene.ToastSortOrder], host.CanvasesInDrawOrder().TakeLast(2).Select(c => c.SortOrder));

        host.UntilMenu();

        Assert.False(host.LoadingShown());
        Assert.False(host.Manager().IsForceHideBannerAd);
        Assert.True(host.Manager().IsLaunchAdChecked);
        Assert.DoesNotContain(host.CanvasesInDrawOrder(), c => c.SortOrder == BootScene.LoadingSortOrder);
    }

    [Fact]
    public void The_dummy_progress_creeps_a_tenth_of_a_percent_a_frame_toward_a_target_between_30_and_70_percent()
    {
        var targets = new List<float>();
        for (var seed = 1; seed <= 20; seed++)
        {
            var host = ShellHost.Create(seed: seed).Boot();
            host.Engine.Scenes.AsyncLoadProgress = _ => 0f;
            host.Engine.Scenes.AsyncLoadFrames = 1000;
            host.Step(10);
            var manager = host.Manager();
            targets.Add(manager.DummyLoadingvalue);
            Assert.Equal(10 * AdManager.DummyStep, manager.DummyLoadingPercentage, 5);
            Assert.Equal(AdManager.LoadingText(manager.DummyLoadingPercentage), host.LoadingLabel());
            Assert.Equal(manager.DummyLoadingPercentage, manager.LoadingBar.FillAmount, 5);
        }

        Assert.All(targets, t => Assert.InRange(t, AdManager.DummyTargetMin, AdManager.DummyTargetMax));
        Assert.True(targets.Distinct().Count() > 10, "the target is drawn anew each run");
    }

    [Fact]
    public void The_dummy_stops_at_its_target_while_the_real_load_lags_behind()
    {
        var host = ShellHost.Create().Boot();
        host.Engine.Scenes.AsyncLoadProgress = _ => 0.01f;
        host.Engine.Scenes.AsyncLoadFrames = 1000;
        host.Step();
        host.Manager().DummyLoadingvalue = 0.05f;

        host.Step(120);

        // It stops on the first step that reaches the target: one step past it at most, as a float adds up.
        var stopped = host.Manager().DummyLoadingPercentage;
        Assert.InRange(stopped, 0.05f, 0.05f + AdManager.DummyStep);
        host.Step(60);
        Assert.Equal(stopped, host.Manager().DummyLoadingPercentage);
        Assert.Equal(0.01f, host.Manager().FinalLoadingPercentage);
        Assert.Equal("Loading 5%", host.LoadingLabel());
        Assert.True(host.LoadingShown());
    }

    /// <summary>How the real load reports itself: frames it takes and its progress after each of them (null: climbing evenly).</summary>
    public static TheoryData<int, float?> LoadsDoneBeforeTheTarget => new()
    {
        { 1, null },
        { 40, 0.1f },
    };

    [Theory]
    [MemberData(nameof(LoadsDoneBeforeTheTarget))]
    public void A_load_that_is_done_before_passing_the_target_never_shows_its_progress_and_leaves_the_dummy_on_the_hidden_screen(int frames, float? progress)
    {
        var (host, seen) = Watch(frames, progress);

        var last = seen.FindLastIndex(s => s.Shown);
        Assert.Equal(GameScenes.Menu, seen[last + 1].Scene);
        Assert.False(seen[last + 1].Shown);
        var manager = host.Manager();
        Assert.All(seen.Take(last + 1), s => Assert.StartsWith("Loading ", s.Label, StringComparison.Ordinal));
        Assert.Equal(AdManager.LoadingText(DummyAt(last + 1)), seen[last + 1].Label);
        Assert.True(manager.FinalLoadingPercentage < Target);
        Assert.DoesNotContain(seen, s => s.Fill == (progress ?? 1f));
    }

    [Fact]
    public void A_real_progress_of_90_percent_on_the_loads_first_frame_against_a_target_of_half_makes_the_label_jump_to_90()
    {
        var (host, seen) = Watch(5, 0.9f);

        var labels = seen.Where(s => s.Shown).Select(s => s.Label).Distinct().ToList();
        Assert.Equal(["Loading 0%", "Loading 90%"], labels);
        Assert.Equal(0.9f, seen.Last(s => s.Shown).Fill);
        Assert.Equal(0.9f, host.Manager().FinalLoadingPercentage);

        // With the real progress past the target the dummy creeps no more.
        var dummy = host.Manager().DummyLoadingPercentage;
        host.Step(30);
        Assert.Equal(dummy, host.Manager().DummyLoadingPercentage);
        Assert.Equal("Loading 90%", host.LoadingLabel());
    }

    [Fact]
    public void A_later_call_to_open_the_first_scene_only_hides_the_loading_screen()
    {
        var host = ShellHost.Create().Boot().UntilMenu();
        host.Manager().Loading.SetActive(true);
        var menuRoot = host.Get("Menu");

        host.Manager().LoadFirstScene();
        host.Step(30);

        Assert.False(host.LoadingShown());
        Assert.Same(menuRoot, host.Get("Menu"));
        Assert.Single(host.Log.Lines, l => l.Message == "OpenMenuScene LoadScene");
    }

    [Fact]
    public void Loading_another_game_scene_later_does_not_end_the_boot_again()
    {
        var host = ShellHost.Create().Boot().WithoutMenuAd().UntilMenu();
        var manager = host.Manager();
        manager.Loading.SetActive(true);
        host.StepSeconds(AdManager.LaunchAdDelay + 0.5f);
        Assert.False(manager.IsInvoking(nameof(AdManager.CallForLaunchAd)));

        host.Press("PlayButton");
        host.Settle();

        // The level's own page report un-forces the banner; the boot's end does not run again: the
        // loading screen stays and no second launch ad is scheduled.
        Assert.Equal("level1", host.SceneName());
        Assert.True(host.LoadingShown());
        Assert.False(manager.IsInvoking(nameof(AdManager.CallForLaunchAd)));
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith("---- RunActions Action=Launch_Ad", StringComparison.Ordinal));
    }

    // The dummy's value after n frames, as the ad manager adds it up.
    private static float DummyAt(int frames)
    {
        var dummy = 0f;
        for (var i = 0; i < frames; i++)
        {
            dummy += AdManager.DummyStep;
        }

        return dummy;
    }

    /// <summary>Boots with a real load of the given shape and the dummy's target at one half, and notes every frame until the menu is up and a little after.</summary>
    private static (HeadlessHost Host, List<Seen> Seen) Watch(int frames, float? progress)
    {
        var host = ShellHost.Create().Boot();
        host.Engine.Scenes.AsyncLoadFrames = frames;
        host.Engine.Scenes.AsyncLoadProgress = progress is { } p ? _ => p : null;
        var seen = new List<Seen>();
        for (var i = 0; i < frames + 10; i++)
        {
            host.Step();
            if (i == 0)
            {
                host.Manager().DummyLoadingvalue = Target;
            }

            var manager = host.Manager();
            seen.Add(new Seen(manager.Loading.ActiveSelf, manager.LoadingTxt.Content, manager.LoadingBar.FillAmount, host.SceneName()));
        }

        return (host, seen);
    }
}
