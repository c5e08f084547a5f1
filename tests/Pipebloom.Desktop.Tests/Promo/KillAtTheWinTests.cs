using System.Globalization;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Levels;

namespace Pipebloom.Desktop.Tests.Promo;

/// <summary>
/// Level 1 won in the real window, then the game killed at a random moment while the win shows: the
/// next start has level 2 unlocked and the win's stars, every time. PIPEBLOOM_KILL_AT_WIN_RUNS=N runs
/// it N times (2 unless told), PIPEBLOOM_KILL_AT_WIN_SEED=S replays the moments of a failure.
/// </summary>
[Collection(WindowCollection.Name)]
public class KillAtTheWinTests
{
    [Fact]
    public void A_game_killed_while_its_win_shows_keeps_the_win()
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable("PIPEBLOOM_KILL_AT_WIN_RUNS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("PIPEBLOOM_KILL_AT_WIN_SEED"), CultureInfo.InvariantCulture, out var s) ? s : Environment.TickCount;
        var random = new Random(seed);
        var menu = PopUpScreen.Menu();
        var (level, _) = PopUpScreen.Level(1);
        var kept = new List<string>();
        for (var run = 0; run < runs; run++)
        {
            using var player = new WindowPlayer("kill-at-the-win.png", storedLevel: 1);
            player.WinTheStoredLevel(1, menu, level);
            var after = random.NextDouble() * 3.0;
            WindowPlayer.Pause(after);
            player.Kill();

            var log = new List<string>();
            using var store = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(player.DataFolder), log.Add);
            var stored = (Level: store.GetInt(LevelProgress.LevelKey), Best: LevelResults.Best(store, 1));
            kept.Add(string.Create(CultureInfo.InvariantCulture, $"run {run}: killed {after:0.00} s after the panel, stored level {stored.Level}, best {stored.Best}"));
            Assert.True(stored.Level == 2 && stored.Best is not null && log.Count == 0, $"seed {seed}:\n{string.Join('\n', kept)}\n{string.Join('\n', log)}");
        }
    }
}
