/*
 * Runs the game headlessly through its boot, menu and level scenes and checks which scene opens,
 * which level number is stored and what the label reads. Tests build a host, seed a settings store
 * where the starting progress matters, press a named button or call the component behind it, and
 * let the host settle before they read the scene name. The stored level ties the cases together:
 * below 30 it names the level to open, while from 30 on it no longer picks the scene and one of
 * level1 to level29 is drawn at random.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Game.Tests.LevelFlow;

public class ProgressionTests
{
    /// <summary>Stored level before the next button, stored level after, the scene loaded (null: one of level1 to level29), and the lines logged.</summary>
    public static TheoryData<int, int, string?, string[]> NextLevels => new()
    {
        { 1, 2, "level2", ["I ---- U2", "E ---- Next Unlocked : 2"] },
        { 5, 6, "level6", ["I ---- U6", "E ---- Next Unlocked : 6"] },
        { 29, 30, "level30", ["I ---- U30", "E ---- Next Unlocked : 30"] },
        { 30, 31, null, ["I ---- >30", "I 30", "E ---- Next Unlocked : 31"] },
        { 31, 32, null, ["I ---- >30", "I 31", "E ---- Next Unlocked : 32"] },
        { 250, 251, null, ["I ---- >30", "I 250", "E ---- Next Unlocked : 251"] },
    };

    [Fact]
    public void The_build_list_holds_the_boot_the_menu_then_the_levels_in_order_and_the_demo()
    {
        var host = new HeadlessHost(GameScenes.AddTo);

        var names = host.Engine.Scenes.BuildList.Select(s => s.Name).ToList();
        // The expected names are built from the level files in the shipped content folder, so the
        // test follows the content when a level is added there.
        var levels = Pipebloom.Game.Levels.LevelScenes.Files(Pipebloom.Game.Levels.LevelScenes.Folder(HeadlessHost.ShippedContent)).Select(f => LevelProgress.SceneName(f.Number)).ToList();

        Assert.Equal(GameScenes.Boot, names[0]);
        Assert.Equal(GameScenes.Menu, names[1]);
        // Skip(2) steps over the boot and the menu. The levels must form one unbroken run from
        // index 2, while the demo is only required to be somewhere in the list.
        Assert.Equal(levels, names.Skip(2).Take(levels.Count));
        Assert.Contains(ShowcaseScenes.Demo, names);
    }

    [Fact]
    public void The_boot_opens_the_menu_once_its_load_in_the_background_is_done()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot();
        Assert.Equal(GameScenes.Boot, host.SceneName());

        // A single step must not be enough to leave the boot scene, because the menu is still
        // loading in the background. StepUntil then puts a limit on how long that load may take.
        host.Step();
        Assert.Equal(GameScenes.Boot, host.SceneName());

        Assert.True(host.StepUntil(() => host.SceneName() == GameScenes.Menu, 2f));
        Assert.Empty(host.UnexpectedErrors());
    }

    [Fact]
    public void A_first_launch_creates_the_level_and_the_sound_switch_and_play_opens_level1()
    {
        var settings = new MemorySettingsStore();
        var host = FlowHost.Create(settings: settings).Boot();
        host.StepSeconds(1f);
        Assert.Equal(GameScenes.Menu, host.SceneName());

        // The store started empty, so both values were written by the launch itself.
        Assert.Equal(1, settings.GetInt(LevelProgress.LevelKey));
        Assert.Equal(1, settings.GetInt(LevelProgress.SoundKey));
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);
        Assert.Equal("level 1", host.LevelLabel());

        host.Press("PlayButton");
        host.Settle();

        Assert.Equal("level1", host.SceneName());
        Assert.Equal("level 1", host.LevelLabel());
        Assert.Equal(1, host.StoredLevel());
        Assert.Contains((LogLevel.Error, "OnStart = 1"), host.Log.Lines);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void The_menu_keeps_a_stored_sound_switch_and_sets_the_master_volume_from_it(int sound, float volume)
    {
        // A stored 0 has to be told apart from a missing key. If it were taken as missing, the
        // first launch value of 1 would replace it and the silent row would fail.
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.SoundKey, sound);
        settings.SetInt(LevelProgress.LevelKey, 12);
        var host = FlowHost.Create(settings: settings).Boot(GameScenes.Menu);
        host.Step();

        Assert.Equal(sound, settings.GetInt(LevelProgress.SoundKey));
        Assert.Equal(12, settings.GetInt(LevelProgress.LevelKey));
        Assert.Equal(volume, host.Engine.Audio.MasterVolume);
    }

    /// <summary>
    /// 29 is the last stored value that leads to the scene of its own number; 30 already belongs to
    /// the random range.
    /// </summary>
    [Theory]
    [InlineData(1, "level1")]
    [InlineData(7, "level7")]
    [InlineData(29, "level29")]
    public void Play_opens_the_stored_level_below_30(int stored, string scene)
    {
        var host = InMenu(stored);

        host.Press("PlayButton");
        host.Settle();

        Assert.Equal(scene, host.SceneName());
        Assert.Equal($"level {stored}", host.LevelLabel());
        Assert.Equal(stored, host.StoredLevel());
    }

    [Theory]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(500)]
    public void From_30_on_play_opens_any_of_level1_to_level29_and_leaves_the_stored_level(int stored)
    {
        var host = InMenu(stored);
        var seen = new HashSet<string>();

        // With 29 levels drawn evenly, a given level stays out of 300 picks with a chance of about
        // 0.00003, so the set of seen scenes can be expected to fill up.
        for (var i = 0; i < 300; i++)
        {
            // The component is looked up in every round because the menu is loaded again at the
            // end of each one. Calling its handler directly also avoids waiting for the button to
            // pop in.
            host.Get<levelloder>().OnStartClick();
            host.Settle();
            Assert.Contains(host.SceneName(), FlowHost.ReplayLevels);

            // The label names the board being played; the stored progress stays as it was.
            Assert.Equal(FlowHost.ReplayLabel(host), host.LevelLabel());
            seen.Add(host.SceneName());
            host.Engine.Scenes.LoadScene(GameScenes.Menu);
            host.Settle();
        }

        Assert.Equal(stored, host.StoredLevel());
        Assert.Equal(FlowHost.ReplayLevels.Count, seen.Count);
    }

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void Next_raises_the_stored_level_and_opens_the_next_level(int stored, int after, string? scene, string[] log)
    {
        // The scene number is clamped to the levels 1 to 30 while the stored level is not: 5
        // starts in level5 with 5 stored, and 250 starts in level30 with 250 stored.
        var host = FlowHost.InLevel(Math.Clamp(stored, 1, 30), stored);
        // Lines logged while the level opened would break the exact comparison at the end.
        host.Log.Clear();

        host.Controls().nextlevel();
        // Checked before the host settles, since the stored level has to rise during the call and
        // not when the next scene arrives.
        Assert.Equal(after, host.StoredLevel());
        host.Settle();

        if (scene is null)
        {
            Assert.Contains(host.SceneName(), FlowHost.ReplayLevels);
        }
        else
        {
            Assert.Equal(scene, host.SceneName());
        }

        Assert.Equal(scene is null ? FlowHost.ReplayLabel(host) : $"level {after}", host.LevelLabel());
        // Each line is reduced to the first letter of its log level and its message, so an error
        // reads "E ---- Next Unlocked : 2". The order and the number of lines count too.
        Assert.Equal(log, host.Log.Lines.Select(l => $"{l.Level.ToString()[0]} {l.Message}"));
    }

    [Theory]
    [InlineData(5, "level 11")]
    [InlineData(30, "level 11 · replay")]
    public void A_shipped_board_played_in_a_scene_of_another_name_is_labelled_with_its_own_level(int stored, string label)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, stored);
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning(settings)).Boot(WinShowcase.SceneName);
        host.Step();

        Assert.Equal(label, host.LevelLabel());
        // The board played here is level 11, which neither the scene name nor the stored 5 or 30
        // would give. The stored level only decides whether the replay suffix is added.
        Assert.Equal(WinShowcase.Level, LevelProgress.LevelInPlay(host.Engine));
        Assert.Equal(stored, host.StoredLevel());
    }

    [Fact]
    public void Past_level_30_next_serves_every_level_but_the_last_and_never_the_menu()
    {
        var host = FlowHost.InLevel(30, 30);
        var seen = new HashSet<string>();

        // Each round starts from the level the previous one picked, without going back to the
        // menu. The stored level still climbs by one each time, from 30 to 330 after 300 rounds.
        for (var i = 0; i < 300; i++)
        {
            host.Controls().nextlevel();
            host.Settle();
            Assert.Contains(host.SceneName(), FlowHost.ReplayLevels);
            seen.Add(host.SceneName());
        }

        Assert.Equal(330, host.StoredLevel());
        Assert.Equal(FlowHost.ReplayLabel(host), host.LevelLabel());
        Assert.Equal(FlowHost.ReplayLevels.Count, seen.Count);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(45)]
    public void The_random_pick_follows_the_engine_seed(int stored)
    {
        // Builds a whole new host for each seed, so the seed is the only thing that differs
        // between two picks.
        string Pick(int seed)
        {
            var host = FlowHost.InLevel(10, stored, seed: seed);
            host.Controls().nextlevel();
            host.Settle();
            return host.SceneName();
        }

        var picks = Enumerable.Range(1, 8).Select(Pick).ToList();

        // picks is already a list, so this enumeration runs the eight seeds a second time on new
        // hosts and compares the two series.
        Assert.Equal(picks, Enumerable.Range(1, 8).Select(Pick));
        // Without this check, a pick that ignored the seed and returned one fixed level would
        // pass.
        Assert.True(picks.Distinct().Count() > 1, $"eight seeds all picked {picks[0]}");
    }

    [Fact]
    public void Restart_reloads_the_same_level_and_keeps_the_stored_level()
    {
        // The scene is level 4 and the stored level 9, so a restart that opened the stored level
        // would be caught.
        var host = FlowHost.InLevel(4, 9);
        var before = host.Controls();

        host.Press("RestartButton");
        host.Settle();

        Assert.Equal("level4", host.SceneName());
        // A different controls object shows that the scene was really rebuilt, and the static
        // instance must then point at the new object and not at the old one.
        Assert.NotSame(before, host.Controls());
        Assert.Same(host.Controls(), ui.instance);
        Assert.Equal(9, host.StoredLevel());
        Assert.Equal("level 4", host.LevelLabel());
    }

    [Fact]
    public void A_player_goes_from_the_menu_through_level1_to_level2()
    {
        var settings = new MemorySettingsStore();
        var host = FlowHost.Create(settings: settings).Boot();
        host.StepSeconds(1f);

        host.Press("PlayButton");
        host.Settle();
        Assert.Equal("level 1", host.LevelLabel());
        host.Get<StandInBoard>().Complete();
        host.StepSeconds(1.5f);

        host.Press("NextButton");
        host.Settle();

        Assert.Equal("level2", host.SceneName());
        Assert.Equal("level 2", host.LevelLabel());
        Assert.Equal(2, settings.GetInt(LevelProgress.LevelKey));
        Assert.Empty(host.UnexpectedErrors());
    }

    /// <summary>
    /// Boots straight into the menu with the given progress. The sound switch is stored as well, so
    /// the menu finds both of its values already present.
    /// </summary>
    private static HeadlessHost InMenu(int storedLevel)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, storedLevel);
        settings.SetInt(LevelProgress.SoundKey, 1);
        var host = FlowHost.Create(settings: settings).Boot(GameScenes.Menu);

        // Long enough for the play button to have popped in.
        host.StepSeconds(1f);
        return host;
    }
}
