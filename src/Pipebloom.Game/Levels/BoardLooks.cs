using Pipebloom.Engine;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Levels;

/// <summary>One look a player can give the boards: a blossom kind for the trees, or a theme for the tiles and the sky.</summary>
/// <param name="Item">The unlockable's number; 0 for the look every player has.</param>
/// <param name="Name">The look's name, as the chooser and the unlock card say it.</param>
/// <param name="Trees">How the trees bloom; null for a theme.</param>
/// <param name="Tiles">The turnable tiles' colour; null keeps the cream.</param>
/// <param name="Sky">The colour behind the board; null keeps the night blue.</param>
public sealed record BoardLook(int Item, string Name, TreeLook? Trees = null, Color? Tiles = null, Color? Sky = null);

/// <summary>
/// The looks the watch-to-unlock rewards give, which of them the player has unlocked, and which one
/// of each kind they chose, stored. A board is built in the chosen looks, so a choice shows from the
/// next board on.
/// </summary>
public static class BoardLooks
{
    /// <summary>The stored flag of an unlocked item is this followed by its number, 1 once unlocked.</summary>
    public const string UnlockKeyPrefix = "Quillmoth_";

    public const string BlossomKey = "BlossomKind";

    public const string ThemeKey = "BoardTheme";

    public static IReadOnlyList<BoardLook> Blossoms { get; } =
    [
        new(0, "Meadow blossom", TreeLook.Meadow),
        new(1, "Sakura blossom", new TreeLook(Color.FromRgba(236, 160, 186), Color.FromRgba(204, 118, 152), Color.FromRgba(255, 232, 240), 0.25f)),
        new(2, "Golden wattle", new TreeLook(Color.FromRgba(150, 164, 62), Color.FromRgba(112, 132, 50), Color.FromRgba(255, 214, 40), 0.25f)),
    ];

    public static IReadOnlyList<BoardLook> Themes { get; } =
    [
        new(0, "Garden tiles"),
        new(3, "Frost tiles", Tiles: Color.FromRgba(214, 232, 246), Sky: Color.FromRgba(24, 48, 80)),
        new(4, "Lantern garden", Tiles: Color.FromRgba(246, 206, 150), Sky: Color.FromRgba(52, 30, 58)),
    ];

    /// <summary>The name of the look an unlockable item gives.</summary>
    public static string NameOf(int item) => Blossoms.Concat(Themes).First(look => look.Item == item).Name;

    public static bool IsUnlocked(ISettingsStore settings, int item)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return item == 0 || settings.GetInt(UnlockKeyPrefix + item.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0;
    }

    /// <summary>The chosen look among <paramref name="kinds"/> (stored under <paramref name="key"/>), or the first when the choice is not unlocked.</summary>
    public static BoardLook Chosen(ISettingsStore settings, IReadOnlyList<BoardLook> kinds, string key)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var item = settings.GetInt(key, 0);
        return kinds.FirstOrDefault(look => look.Item == item && IsUnlocked(settings, look.Item)) ?? kinds[0];
    }

    /// <summary>Chooses the next unlocked look after the chosen one, round the list, and stores it.</summary>
    public static BoardLook ChooseNext(ISettingsStore settings, IReadOnlyList<BoardLook> kinds, string key)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var at = kinds.ToList().IndexOf(Chosen(settings, kinds, key));
        for (var step = 1; step <= kinds.Count; step++)
        {
            var next = kinds[(at + step) % kinds.Count];
            if (IsUnlocked(settings, next.Item))
            {
                settings.SetInt(key, next.Item);
                return next;
            }
        }

        return kinds[at];
    }

    /// <summary>Kinds of which the player has more than the look everyone has.</summary>
    public static bool AnyUnlocked(ISettingsStore settings, IReadOnlyList<BoardLook> kinds) => kinds.Count(look => IsUnlocked(settings, look.Item)) > 1;
}
