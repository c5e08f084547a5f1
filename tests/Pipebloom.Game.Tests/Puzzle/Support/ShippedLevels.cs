using Pipebloom.Engine.Hosting;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.Tests.Puzzle.Support;

/// <summary>The checker's reports on every shipped level, made once per test run: the search on the largest levels takes seconds.</summary>
internal static class ShippedLevels
{
    private static readonly Lazy<IReadOnlyList<LevelReport>> Checked = new(() => LevelCheck.CheckAll(LevelScenes.Folder(HeadlessHost.ShippedContent)).ToList());

    public static IReadOnlyList<LevelReport> Reports => Checked.Value;

    public static LevelReport Report(int number) => Reports.Single(r => r.Number == number);

    /// <summary>The numbers of the shipped levels, read from the file names alone.</summary>
    public static IEnumerable<int> Numbers => LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)).Select(f => f.Number);
}
