using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The level-complete panel's account of the win: the stars the taps earned against par, the taps
/// themselves, "New record!" when they beat the stored best, and the closing words, which on the last
/// level are a moment of their own. The result is worked out and stored at the win (<see cref="Keep"/>,
/// called by the level's controller in the frame the last tree blooms) and told when the panel shows.
/// A level without a par (or a panel shown without a completed board) keeps the panel as built.
/// </summary>
public sealed class WinResult : Component
{
    public const string Bloomed = "The trees are in bloom!";
    public const string EveryLevel = "Every level bloomed!";
    public const string NewRecord = "New record!";

    public Image[] Stars = [];

    public Text? Message;

    public Text? Score;

    public GameObject? Record;

    // The win kept for the panel: its taps, par and whether it beat the best; null until a win is kept.
    private (int Taps, int Par, bool Beaten)? _kept;
    private int _keptAt;

    /// <summary>The stars of the win the panel last told, 0 before it told one.</summary>
    public int Earned { get; private set; }

    /// <summary>Works out the win's stars and stores them with the best taps; once a completion.</summary>
    public void Keep()
    {
        if (Engine.FindObjectOfType<checker>() is not { Completions: > 0 } board || board.Completions == _keptAt
            || Engine.FindObjectOfType<TapCounter>() is not { Par: { } par } counter)
        {
            return;
        }

        _keptAt = board.Completions;
        Earned = LevelResults.Stars(counter.Taps, par);
        var beaten = LevelResults.Record(Engine.Settings, LevelProgress.LevelInPlay(Engine), counter.Taps, Earned);
        _kept = (counter.Taps, par, beaten);
        Engine.Log.Info("---- stars " + Earned.ToString(CultureInfo.InvariantCulture) + (beaten ? " record" : ""));
    }

    protected override void OnEnable()
    {
        if (Engine.FindObjectOfType<checker>() is not { Completions: > 0 })
        {
            return;
        }

        // The board's own name says which level was won, whatever scene it was built in.
        var level = LevelProgress.LevelInPlay(Engine);
        if (Message is not null)
        {
            Message.Content = level == LevelProgress.LastLevelScene ? EveryLevel : Bloomed;
        }

        Keep();
        if (_kept is not { } win)
        {
            return;
        }

        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Picture = i < Earned ? Pictures.StarFilled : Pictures.StarEmpty;
        }

        if (Score is not null)
        {
            Score.Content = TapCounter.Describe(win.Taps, win.Par);
        }

        Record?.SetActive(win.Beaten);
    }
}
