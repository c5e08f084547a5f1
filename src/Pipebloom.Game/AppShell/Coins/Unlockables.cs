using Pipebloom.Game.Levels;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.AppShell.Coins;

/// <summary>One thing a player can unlock by watching: its number (the key of its unlock flag), its name and its picture.</summary>
public sealed record Unlockable(int Number, string Title, ShellPictureId Picture);

/// <summary>The items the watch-to-unlock pop-up can offer: blossom kinds for the trees and themes for the board (<see cref="BoardLooks"/>).</summary>
public static class Unlockables
{
    public static IReadOnlyList<Unlockable> All { get; } =
    [
        new(1, BoardLooks.NameOf(1), ShellPictureId.SakuraBlossom),
        new(2, BoardLooks.NameOf(2), ShellPictureId.GoldenWattle),
        new(3, BoardLooks.NameOf(3), ShellPictureId.FrostTiles),
        new(4, BoardLooks.NameOf(4), ShellPictureId.LanternGarden),
    ];

    /// <summary>The item numbers in words, for messages: "1 to 4".</summary>
    public static string Numbers => $"{All[0].Number} to {All[^1].Number}";

    public static Unlockable ByNumber(int number) => All.First(item => item.Number == number);
}
