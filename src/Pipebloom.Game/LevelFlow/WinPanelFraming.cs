using Pipebloom.Engine.Core;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// On the level-complete panel: while it shows, the board glides into the band above its card, so
/// the trees just bloomed stay in sight over it; when it goes, the board has the screen back.
/// </summary>
public sealed class WinPanelFraming : Component
{
    /// <summary>Units of the default canvas from the bottom of the screen to just over the card's ribbon.</summary>
    public float Reserve { get; set; }

    protected override void OnEnable() => Apply(Reserve);

    protected override void OnDisable() => Apply(0f);

    private void Apply(float reserve)
    {
        if (Engine.MainCamera?.GetComponent<BoardFraming>() is { } framing)
        {
            framing.BottomReserve = reserve;
        }
    }
}
