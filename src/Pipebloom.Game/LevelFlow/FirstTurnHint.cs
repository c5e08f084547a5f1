using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The first level's word of guidance, "Tap a pipe to turn it", on a dark pill above the skip button.
/// It shows only on level 1 and only until the player turns a piece there; that first turn is stored
/// (<see cref="SeenKey"/>), so it never shows again.
/// </summary>
public sealed class FirstTurnHint : Component
{
    public const string HintName = "FirstTurnHint";
    public const string Words = "Tap a pipe to turn it";

    /// <summary>Stored settings key, set to 1 once the player has turned a piece on level 1.</summary>
    public const string SeenKey = "FirstTurnDone";

    /// <summary>The level the hint belongs to.</summary>
    public const int Level = 1;

    private TurnHistory? _turns;

    /// <summary>The pill with the words, shown while the hint is wanted.</summary>
    public GameObject? pill;

    /// <summary>Builds the hint, hidden, on the level's controls; it shows itself on level 1 at start.</summary>
    public static FirstTurnHint Build(SceneBuildContext scene, GameObject canvas, float bottom)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = scene.Create(HintName, canvas);
        RectTransform.Of(holder).Place(new Vector2(0.5f, 0f), new Vector2(640f, 96f), new Vector2(0f, bottom));
        var back = FlowUi.Decal(scene, holder, "Pill", FlowPictures.Pill, FlowUi.Ink.WithAlpha(0.65f));
        back.Type = ImageType.Sliced;
        RectTransform.Of(back.GameObject).Stretch();
        var words = FlowUi.Label(scene, holder, "Words", Words, 46f, Color.White);
        RectTransform.Of(words.GameObject).Stretch();

        var hint = canvas.AddComponent<FirstTurnHint>();
        hint.pill = holder;
        holder.SetActive(false);
        return hint;
    }

    protected override void Start()
    {
        var wanted = LevelProgress.SceneLevel(Engine.Scenes.ActiveScene?.Name) == Level && Engine.Settings.GetInt(SeenKey) != 1;
        _turns = wanted ? Engine.FindObjectOfType<TurnHistory>() : null;
        if (_turns is null)
        {
            return;
        }

        pill?.SetActive(true);
        _turns.Changed += OnTurn;
    }

    protected override void OnDestroy()
    {
        if (_turns is not null)
        {
            _turns.Changed -= OnTurn;
        }
    }

    private void OnTurn()
    {
        if (_turns is not { Taps: > 0 })
        {
            return;
        }

        Engine.Settings.SetInt(SeenKey, 1);
        pill?.SetActive(false);
        _turns.Changed -= OnTurn;
        _turns = null;
    }
}
