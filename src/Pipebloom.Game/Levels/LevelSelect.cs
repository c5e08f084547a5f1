using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Levels;

/// <summary>
/// The level select's rules: levels up to the stored level are open (all of them once the stored
/// level has gone past the last scene), each with its best stars; an open tile loads its level's
/// scene, a locked one does nothing. Back returns to the menu.
/// </summary>
public sealed class LevelSelect : Component
{
    public List<LevelTile> Tiles { get; } = [];

    public static bool IsOpen(int level, int storedLevel) => level <= Math.Max(1, storedLevel);

    public void Open(LevelTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (!IsOpen(tile.Number, Engine.Settings.GetInt(LevelProgress.LevelKey, 1)))
        {
            return;
        }

        Engine.Scenes.LoadScene(LevelProgress.SceneName(tile.Number));
    }

    public void OnBack() => Engine.Scenes.LoadScene(LevelProgress.MenuScene);

    protected override void Start()
    {
        var stored = Engine.Settings.GetInt(LevelProgress.LevelKey, 1);
        foreach (var tile in Tiles)
        {
            tile.Show(IsOpen(tile.Number, stored), LevelResults.Best(Engine.Settings, tile.Number)?.Stars ?? 0);
        }
    }

    /// <summary>Back is the screen's own, under any pop-up open over it.</summary>
    protected override void Awake() => BackLayer.AddTo(GameObject, OnBack, isBase: true);
}
