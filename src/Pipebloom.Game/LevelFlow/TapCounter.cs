using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// Counts the quarter turns the level's pieces make, each as one tap whoever asked for it (the player,
/// a hint), less the turns undone, and writes the count beside the level's par in the top bar:
/// "Taps 3 · par 2". It listens to every turnable piece from its first frame, so a turn begun before
/// then is not counted.
/// </summary>
public sealed class TapCounter : Component
{
    /// <summary>The level's par, when its file gives one.</summary>
    public int? Par;

    public Text? Label;

    public int Taps { get; private set; }

    public static string Describe(int taps, int? par) =>
        "Taps " + taps.ToString(CultureInfo.InvariantCulture) + (par is { } p ? " · par " + p.ToString(CultureInfo.InvariantCulture) : "");

    protected override void Start()
    {
        foreach (var piece in Engine.FindObjectsOfType<cuderotation>())
        {
            piece.TurnStarted += OnTurn;
            piece.TurnUndone += OnUndo;
        }

        Show();
    }

    private void OnTurn(cuderotation piece)
    {
        Taps++;
        Show();
    }

    private void OnUndo(cuderotation piece)
    {
        Taps = Math.Max(0, Taps - 1);
        Show();
    }

    private void Show()
    {
        if (Label is not null)
        {
            Label.Content = Describe(Taps, Par);
        }
    }
}
