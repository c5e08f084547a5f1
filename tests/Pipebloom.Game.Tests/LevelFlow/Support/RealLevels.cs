using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.LevelFlow.Support;

/// <summary>The whole game's build list, the shipped levels included, booted to the menu as a returning player without the menu ad.</summary>
internal static class RealLevels
{
    public static HeadlessHost AtMenu(ISettingsStore? settings = null)
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning(settings)).Boot();
        host.Step();
        host.WithoutMenuAd().UntilMenu();
        host.Ads.Settings = host.Ads.Settings with { RewardedVideoLength = PopUpHost.VideoSeconds };
        return host;
    }

    /// <summary>From the menu into a level's scene, its first frames run.</summary>
    public static HeadlessHost InLevel(int level, ISettingsStore? settings = null)
    {
        var host = AtMenu(settings);
        host.Engine.Scenes.LoadScene(LevelProgress.SceneName(level));
        host.Settle();
        Assert.Equal(LevelProgress.SceneName(level), host.SceneName());
        return host;
    }

    public static MemorySettingsStore Stored(int level, params (string Key, int Value)[] more)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, level);
        foreach (var (key, value) in more)
        {
            settings.SetInt(key, value);
        }

        return settings;
    }

    /// <summary>Taps a fewest-taps solution from the board as it stands, after <paramref name="wasted"/> taps of the first piece it turns.</summary>
    public static void Solve(this HeadlessHost host, int wasted = 0)
    {
        var solution = host.SolutionNow()!;
        if (wasted > 0)
        {
            host.TapCell(solution.Moves[0].Column, solution.Moves[0].Row, wasted);
        }

        foreach (var move in solution.Moves)
        {
            host.TapCell(move.Column, move.Row, move.Taps);
        }
    }

    /// <summary>The board's fewest-taps solution from the pieces' turns as they stand now.</summary>
    public static LevelSolution? SolutionNow(this HeadlessHost host)
    {
        var board = host.Board();
        var level = board.Level;
        int Turns(PieceEntry p) => (((int)MathF.Round(board.At(p.At[0], p.At[1])!.Transform.EulerAnglesDegrees.Y / 90f) % 4) + 4) % 4;
        return LevelSolver.Solve(level with { Pieces = [.. level.Pieces.Select(p => p.Fixed ? p : p with { Turns = Turns(p) })] });
    }

    /// <summary>A shipped level's par, as its file gives it.</summary>
    public static int ShippedPar(int level) =>
        LevelFile.Load(Path.Combine(LevelScenes.Folder(HeadlessHost.ShippedContent), LevelScenes.Prefix + level + ".json")).Par!.Value;

    /// <summary>Steps until the level-complete panel is up.</summary>
    public static void UntilWinPanel(this HeadlessHost host)
    {
        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.gamecomplete!.ActiveSelf, 40f), "the level-complete panel never showed");
    }
}
