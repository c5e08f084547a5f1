/*
 * Runs the boot scene on a headless host and checks what it leaves in the settings store, on the
 * device, in the log and among the objects that outlive a scene change. Tests about later runs
 * pass one MemorySettingsStore to several hosts in turn, which stands for restarting the app with
 * its saved settings. Tests about configuration prepare a folder before the host is created,
 * because the boot already acts on it. Time is advanced by explicit steps, so delays can be
 * checked to the frame.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>The boot scene as the app starts it: what it counts and stores, what it asks of the device, and what lives on.</summary>
public class BootTests
{
    [Fact]
    public void Each_run_reads_the_sessions_before_it_and_stores_one_more()
    {
        var store = new MemorySettingsStore();
        var counts = new List<(int Field, int Stored)>();

        for (var run = 0; run < 2; run++)
        {
            var host = ShellHost.Started(settings: store);
            // SessionCount keeps the number read before this run was added, while the store
            // already includes it: 0 and 1 in the first run, 1 and 2 in the second.
            counts.Add((host.Manager().SessionCount, store.GetInt(AdManager.SessionCountKey)));
        }

        Assert.Equal([(0, 1), (1, 2)], counts);
    }

    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, "1.0")]
    public void Without_a_stored_version_the_configuration_is_labelled_version_0(bool stored, string label)
    {
        var store = new MemorySettingsStore();
        if (stored)
        {
            // The stored text does not become the label: with "anything" stored the label is still
            // 1.0, so the presence of the key is what counts.
            store.SetString(AdManager.VersionKey, "anything");
        }

        var host = ShellHost.Create(settings: store).Boot();

        Assert.Equal(label, host.Configs().CurrentVersion);
        // The boot must not write the key itself, or the next run would no longer count as one
        // without a stored version.
        Assert.Equal(stored, store.HasKey(AdManager.VersionKey));
    }

    [Fact]
    public void The_first_frame_keeps_the_screen_awake_and_names_the_ad_managers_object()
    {
        var host = ShellHost.Create().Boot();
        // Checked before the first step, which ties the change below to the first frame and not to
        // the loading of the scene.
        Assert.NotEqual(SleepTimeouts.NeverSleep, host.Device.SleepTimeout);

        host.Step();

        Assert.Equal(SleepTimeouts.NeverSleep, host.Device.SleepTimeout);
        Assert.Same(host.Manager().GameObject, host.Get(nameof(AdManager)));
        // This start marker is logged at Error level and must be the first such line, so a real
        // error earlier in the boot fails here too.
        Assert.Equal((LogLevel.Error, "AdManager Start"), host.Log.Lines.First(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// Whether "EnableFullScreen" was stored before the run, and the device's full-screen flag just after
    /// start, on frame 59 and on frame 60: a second of 1/60 s steps is exactly frame 60.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, true)]
    public void The_first_run_leaves_full_screen_and_enters_it_a_second_later_then_remembers(bool done, bool atStart, bool atFrame59, bool atFrame60)
    {
        var store = new MemorySettingsStore();
        if (done)
        {
            store.SetInt(FullScreenController.EnableFullScreenKey, 1);
        }

        var host = ShellHost.Create(settings: store);
        host.Device.FullScreen = true;
        host.Boot();
        var seen = new List<bool> { host.Device.FullScreen };
        // 59 steps of 1/60 s come to about 0.983 s, just short of the second; the single step
        // after them reaches it.
        host.Step(59);
        seen.Add(host.Device.FullScreen);
        host.Step();
        seen.Add(host.Device.FullScreen);

        Assert.Equal(60, host.Engine.Time.FrameCount);
        Assert.Equal([atStart, atFrame59, atFrame60], seen);
        // Holds in both cases: the first run stores the 1 and a later run leaves it there.
        Assert.Equal(1, store.GetInt(FullScreenController.EnableFullScreenKey));
    }

    [Fact]
    public void After_the_first_run_the_game_opens_the_way_the_player_last_left_it()
    {
        var store = new MemorySettingsStore();
        var first = ShellHost.Create(settings: store);
        first.Boot();
        // Goes just past the delay, so that the first run's own switch to full screen is over
        // before the player's choice is made.
        first.StepSeconds(FullScreenController.ShowDelay + 0.1f);
        Assert.True(first.Device.FullScreen);

        // The player leaves full screen (F11 on the desktop): the next run opens in a window.
        first.Device.FullScreen = false;
        first.Step();
        // The default of -1 tells a stored 0 from a missing key, which would otherwise read the
        // same.
        Assert.Equal(0, store.GetInt(FullScreenController.FullScreenChoiceKey, -1));
        var second = ShellHost.Create(settings: store);
        // Starts the device in the opposite state, so a window at the end proves that the stored
        // choice was applied.
        second.Device.FullScreen = true;
        second.Boot();
        second.StepSeconds(FullScreenController.ShowDelay + 0.1f);
        Assert.False(second.Device.FullScreen);

        // And back to full screen: so the run after.
        second.Device.FullScreen = true;
        // The controller needs a frame to notice the change and store it before the next host
        // reads the store.
        second.Step();
        var third = ShellHost.Create(settings: store);
        third.Boot();
        third.Step();
        Assert.True(third.Device.FullScreen);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void IsDebugOn_1_keeps_the_log_on_and_any_other_value_switches_all_of_it_off(int isDebugOn, bool logging)
    {
        using var config = new ConfigFolder().Set("IsDebugOn", isDebugOn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var host = ShellHost.Create(config.Root).Boot();
        // Counted after the boot, because the lines up to "AdManager Awake" are written whatever
        // the setting says. With the log switched off the count must not grow on the way to the
        // menu.
        var linesAtCreation = host.Log.Lines.Count;

        host.UntilMenu();

        Assert.Equal(logging, host.Engine.Log.Enabled);
        Assert.Equal((LogLevel.Info, "AdManager Awake"), host.Log.Lines[linesAtCreation - 1]);
        Assert.Equal(logging, host.Log.Lines.Count > linesAtCreation);
    }

    [Theory]
    [InlineData("Casual", "https://promo.larkspire.example/crosspromo/casual.json")]
    [InlineData("Racing", "https://promo.larkspire.example/crosspromo/racing.json")]
    public void The_game_category_picks_its_cross_promotion_address(string category, string address)
    {
        // Changes the category in the shell's configuration before the host exists; the boot
        // alone, without a frame, must then have picked the address.
        using var config = new ConfigFolder().Edit(ConfigFolder.Shell, s => s["AdManager"]!["Game_Category"] = category);

        var host = ShellHost.Create(config.Root).Boot();

        Assert.Equal(address, host.Configs().MenuAdUrl);
    }

    [Fact]
    public void The_ad_manager_its_configuration_and_the_toast_live_on_through_the_menu_and_a_level()
    {
        var host = ShellHost.Create().Boot();
        var manager = host.Manager();
        var configs = manager.M_Ad_Configs;
        // IsType also rejects null, so the reference kept here for the later checks is a real
        // toast handler.
        var toast = Assert.IsType<Pipebloom.Game.AppShell.PopUps.ToastHandler>(Pipebloom.Game.AppShell.PopUps.ToastHandler.Instance);

        host.UntilMenu();
        host.Press("PlayButton");
        host.Settle();

        Assert.Equal("level1", host.SceneName());
        Assert.Same(manager, AdManager.instance);
        // These references were taken before the scene changes, so an object destroyed and built
        // anew would be caught even though a new one is in its place.
        Assert.False(manager.IsDestroyed || configs.IsDestroyed || toast.IsDestroyed);
        Assert.Same(host.Engine.Scenes.SurvivorScene, manager.GameObject.Scene);
        Assert.Same(host.Engine.Scenes.SurvivorScene, toast.GameObject.Scene);
        // The cut-off prefix matches both OnDisable and OnDestroy, so the record may not even be
        // switched off for a moment between scenes.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.StartsWith("Ad_Configs OnD", StringComparison.Ordinal));
    }

    [Fact]
    public void The_configuration_says_when_it_is_created_enabled_disabled_and_destroyed()
    {
        var host = ShellHost.Create().Boot();
        var configs = host.Configs();

        // Disabled first and destroyed after, so OnDisable must be logged once only: a second one
        // on destruction would break the exact list below.
        configs.Enabled = false;
        host.Engine.Destroy(configs);
        // Gives the engine a frame after Destroy before the log is read.
        host.Step();

        var markers = host.Log.Lines.Where(l => l.Message.StartsWith("Ad_Configs", StringComparison.Ordinal));
        Assert.Equal(
            [(LogLevel.Info, "Ad_Configs Awake"), (LogLevel.Info, "Ad_Configs OnEnable"), (LogLevel.Info, "Ad_Configs OnDisable"), (LogLevel.Info, "Ad_Configs OnDestroy")],
            markers);
    }
}
