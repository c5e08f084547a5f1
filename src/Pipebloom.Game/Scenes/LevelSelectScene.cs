/*
 * Builds the level select page as one canvas: a sky, a card sized to the grid, a back button, two
 * look choosers and a tile for each listed level. Build sets the page up once from the level
 * catalog and gives each tile its parts, while the LevelSelect component keeps the tiles in its
 * list and answers the taps. The grid follows the number of titles, so the card grows by a row
 * when a sixth, eleventh or sixteenth level is listed.
 */
using System.Globalization;
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Ui;
using Pipebloom.Game.Ui.Sounds;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// The level select, reached from the menu: every level scene as a tile in a grid of five columns,
/// with its number, its title and its best stars. Tiles up to the stored level open their level; the
/// rest show a lock and do nothing. The back button and the device's back key return to the menu.
/// </summary>
public static class LevelSelectScene
{
    public const string SceneName = LevelProgress.LevelSelectScene;

    public const int Columns = 5;

    /// <summary>
    /// A tile is 16 units smaller than its step both ways, and that difference is the gap between
    /// neighbours. Card, grid and tile positions are computed from the step, so a change here moves
    /// them together.
    /// </summary>
    private static readonly Vector2 TileSize = new(180f, 190f);
    private static readonly Vector2 TileStep = new(196f, 206f);
    private static readonly Color LockedFace = new(0.62f, 0.66f, 0.72f);

    /// <summary>
    /// The invariant culture keeps the name the same under every device language, so level 7 is
    /// LevelTile7 wherever the tile is looked up by name.
    /// </summary>
    public static string TileName(int level) => "LevelTile" + level.ToString(CultureInfo.InvariantCulture);

    /// <param name="levels">The level files, checked once at start; their titles label the tiles.</param>
    public static void Build(SceneBuildContext scene, LevelCatalog levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(scene);
        GameSounds.AddManager(scene);
        var canvasObject = scene.Create("LevelSelect");
        canvasObject.AddComponent<Canvas>();
        var page = canvasObject.AddComponent<LevelSelect>();

        // Created before the card and the buttons, so that these later siblings draw over the sky.
        RectTransform.Of(FlowUi.Decal(scene, canvasObject, "Sky", FlowPictures.Sky, FlowUi.Sky).GameObject).Stretch();
        var titles = Titles(levels);
        // Integer division rounded up: 11 titles give (11 + 4) / 5 = 3 rows, 10 give 2, and an
        // empty catalog gives 0, which leaves only the card's margin of 150.
        var rows = (titles.Count + Columns - 1) / Columns;
        var card = FlowUi.Card(scene, canvasObject, "Card", new Vector2(0.5f), new Vector2((Columns * TileStep.X) + 70f, (rows * TileStep.Y) + 150f), new Vector2(0f, -30f));
        FlowUi.Ribbon(scene, card, "Levels", FlowUi.Water, 520f);

        var (back, _) = FlowUi.RoundButton(scene, canvasObject, "BackButton", Pictures.Close, FlowUi.Berry, Color.White, new Vector2(0f, 1f), 140f, new Vector2(44f, -48f));
        back.OnClick.AddListener(page.OnBack);

        // What the player has unlocked by watching: a blossom kind and a board theme, for the boards to come.
        Chooser(scene, canvasObject, "BlossomChooser", BoardLooks.Blossoms, BoardLooks.BlossomKey, FlowUi.Blossom, -250f);
        Chooser(scene, canvasObject, "ThemeChooser", BoardLooks.Themes, BoardLooks.ThemeKey, FlowUi.Water, 250f);

        var grid = scene.Create("Grid", card);
        RectTransform.Of(grid).Place(new Vector2(0.5f), new Vector2(Columns * TileStep.X, rows * TileStep.Y), new Vector2(0f, -20f));
        for (var i = 0; i < titles.Count; i++)
        {
            var (number, title) = titles[i];
            // Column from the remainder, row from the quotient, then half the gap to centre the
            // tile in its step. Tile 7 is column 2 of row 1: x = 2 * 196 + 8 = 400 and y = -206 -
            // 8 = -214, negative because the grid is filled downwards from its top left corner.
            var position = new Vector2((i % Columns * TileStep.X) + ((TileStep.X - TileSize.X) / 2f), -(i / Columns * TileStep.Y) - ((TileStep.Y - TileSize.Y) / 2f));
            page.Tiles.Add(Tile(scene, grid, number, title, position, page));
        }
    }

    /// <summary>
    /// Builds a pill whose caption the LookChooser component writes. The pill starts with an empty
    /// text, and the texts under its Caption child are collected once here, so a text added to the
    /// caption later would not be among the labels.
    /// </summary>
    private static void Chooser(SceneBuildContext scene, GameObject canvas, string name, IReadOnlyList<BoardLook> kinds, string key, Color face, float x)
    {
        var button = FlowUi.PillButton(scene, canvas, name, "", null, face, new Vector2(0.5f, 0f), new Vector2(460f, 110f), new Vector2(x, 40f));
        var chooser = button.GameObject.AddComponent<LookChooser>();
        chooser.Kinds = kinds;
        chooser.Key = key;
        chooser.Labels = [.. button.GameObject.Transform.Find("Caption")!.Children.Select(child => child.GameObject.GetComponent<Text>()!)];
        button.OnClick.AddListener(chooser.OnClick);
    }

    /// <summary>Each level scene's number and title, from the checked level files, by number.</summary>
    public static IReadOnlyList<(int Number, string Title)> Titles(LevelCatalog levels)
    {
        // The order is that of the catalog's files, as nothing is sorted here. Numbers above the
        // last level scene are dropped, and a level without a title gets an empty one, so its tile
        // still shows its number.
        ArgumentNullException.ThrowIfNull(levels);
        return [.. levels.Files
            .Where(f => f.Number <= LevelProgress.LastLevelScene)
            .Select(f => (f.Number, levels.Get(f.Number).Title ?? ""))];
    }

    private static LevelTile Tile(SceneBuildContext scene, GameObject grid, int number, string title, Vector2 position, LevelSelect page)
    {
        var button = FlowUi.PillButton(scene, grid, TileName(number), "", null, FlowUi.Leaf, new Vector2(0f, 1f), TileSize, position);
        var tile = button.GameObject.AddComponent<LevelTile>();
        tile.Number = number;
        // The face is kept so that the tile can be recoloured when locked; a target graphic of
        // another type would leave it null.
        tile.Face = button.TargetGraphic as Image;
        // Locked tiles get the listener as well: the whole tile is passed to the page, and whether
        // it opens is settled there.
        button.OnClick.AddListener(() => page.Open(tile));

        var numberLabel = FlowUi.Label(scene, button.GameObject, "Number", number.ToString(CultureInfo.InvariantCulture), 64f, Color.White);
        RectTransform.Of(numberLabel.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(TileSize.X, 76f), new Vector2(0f, -8f));
        tile.NumberLabel = numberLabel;

        var titleLabel = FlowUi.Label(scene, button.GameObject, "Title", title, 24f, Color.White.WithAlpha(0.95f));
        RectTransform.Of(titleLabel.GameObject).Place(new Vector2(0.5f, 1f), new Vector2(TileSize.X - 16f, 60f), new Vector2(0f, -82f));
        tile.TitleLabel = titleLabel;

        var locked = FlowUi.Decal(scene, button.GameObject, "Lock", FlowPictures.Lock, Color.White.WithAlpha(0.9f));
        FlowUi.PlaceCentred(locked.GameObject, new Vector2(0.5f, 1f), new Vector2(70f), new Vector2(0f, -12f));
        tile.Lock = locked.GameObject;

        tile.Stars = new Image[LevelResults.MaxStars];
        for (var s = 0; s < LevelResults.MaxStars; s++)
        {
            var star = FlowUi.Decal(scene, button.GameObject, "Star" + (s + 1).ToString(CultureInfo.InvariantCulture), Pictures.StarEmpty, Color.White);
            // Offsets of -46, 0 and 46 for the first three stars, which centres a row of three;
            // another number of stars needs another middle index than 1.
            FlowUi.PlaceCentred(star.GameObject, new Vector2(0.5f, 0f), new Vector2(44f), new Vector2((s - 1) * 46f, 10f));
            tile.Stars[s] = star;
        }

        tile.LockedFace = LockedFace;
        return tile;
    }
}
