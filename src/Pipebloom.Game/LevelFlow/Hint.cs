using System.Collections;
using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Timing;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The hint button: turns one piece that is wrong into the place a proven fewest-taps solution from
/// the board as it stands gives it. A hint costs <see cref="Cost"/> coins; a player with fewer is
/// offered a rewarded video instead, and the watched video gives the hint. The board is solved only
/// once every piece is at rest, and nothing is charged when there is nothing left to turn (the board
/// is complete, or no turn of the pieces completes it).
/// </summary>
public sealed class Hint : Component
{
    public const int Cost = 100;

    // Frames between two looks at the balance for the price, as the coin counter looks.
    public const int LookEvery = 10;

    /// <summary>Under the button: the price, or that a video pays for it.</summary>
    public Text? PriceLabel;

    private LevelBoard? _board;

    // The app shell beside the level's controls, if the scene has one; found at set-up.
    private ILevelShell? _shell;

    private bool _busy;

    // Frames since the price was last looked at.
    private int _frame;

    /// <summary>The move of the last hint given: the piece's cell and the taps it was turned.</summary>
    public LevelMove? Last { get; private set; }

    public int Given { get; private set; }

    /// <summary>What the hint takes: its price in coins, else a video, which needs the internet.</summary>
    public static string Price(int balance, bool videosReachable = true) =>
        balance >= Cost ? Cost.ToString(CultureInfo.InvariantCulture) + " coins" : videosReachable ? "Watch video" : NeedsConnection;

    /// <summary>Said under a button whose reward is a video while the internet cannot be reached.</summary>
    public const string NeedsConnection = "Needs internet";

    /// <summary>The button: a paid hint when the balance holds the price, else the ask for a video.</summary>
    public void OnHintClick()
    {
        if (_busy || _board is null || Completed())
        {
            return;
        }

        if (Coins() >= Cost)
        {
            StartRoutine(Give(paid: true));
            return;
        }

        _shell?.WatchForReward(OnHintVideo);
    }

    /// <summary>The end of a hint's video: a reward earned gives the hint for free; anything else gives nothing.</summary>
    public void OnHintVideo(bool result)
    {
        if (result && !_busy && _board is not null && !Completed())
        {
            StartRoutine(Give(paid: false));
        }
    }

    /// <summary>The first move of a fewest-taps solution from the pieces' turns as they stand, or null when none is left.</summary>
    public LevelMove? NextMove()
    {
        if (_board is null)
        {
            return null;
        }

        var level = _board.Level;
        var now = level with { Pieces = [.. level.Pieces.Select(p => p.Fixed ? p : p with { Turns = TurnsNow(p) })] };
        return LevelSolver.Solve(now) is { Moves.Count: > 0 } solution ? solution.Moves[0] : null;
    }

    protected override void Start()
    {
        _board = Engine.FindObjectOfType<LevelBoard>();
        _shell = Engine.FindObjectOfType<ui>()?.GetComponent<ILevelShell>();
    }

    // The price follows the balance; it is looked at a few times a second, not every frame, as the coin counter does.
    protected override void Update()
    {
        if (PriceLabel is not null && (_frame++ % LookEvery == 0))
        {
            PriceLabel.Content = Price(Coins(), _shell?.VideosReachable ?? true);
        }
    }

    private IEnumerator Give(bool paid)
    {
        _busy = true;
        var pieces = Engine.FindObjectsOfType<cuderotation>();
        yield return new WaitUntil(() => pieces.All(p => !p.Turning));
        if (!Completed() && NextMove() is { } move && _board!.At(move.Column, move.Row)?.GetComponent<cuderotation>() is { } piece
            && (!paid || Coins() >= Cost))
        {
            if (paid)
            {
                _shell?.Spend(Cost);
            }

            // The hint's turns go into the board's history like the player's, so an undo takes them back
            // in turn and waits for them to end.
            var history = Engine.MainCamera?.GetComponent<TurnHistory>();
            for (var tap = 0; tap < move.Taps; tap++)
            {
                piece.rotate();
                history?.Record(piece);
            }

            Last = move;
            Given++;
            Feedback.Play(this, Feedback.TurnSound);
        }

        _busy = false;
    }

    private int TurnsNow(PieceEntry piece)
    {
        var quarter = (int)MathF.Round(_board!.At(piece.At[0], piece.At[1])!.Transform.EulerAnglesDegrees.Y / 90f);
        return ((quarter % 4) + 4) % 4;
    }

    private bool Completed() => Engine.FindObjectOfType<checker>() is { Completions: > 0 };

    private int Coins() => _shell?.Coins ?? 0;
}
