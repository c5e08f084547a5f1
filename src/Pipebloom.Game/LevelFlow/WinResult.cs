using System.Globalization;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes.Levels;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The level-complete panel's account of the win, written each time the panel shows after the board
/// completed: the stars the taps earned against par, the taps themselves, "New record!" when they
/// beat the stored best, and the closing words, which on the last level are a moment of their own.
/// The best result is stored as the panel shows. A level without a par (or a panel shown without a
/// completed board) keeps the panel as built.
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

    /// <summary>The stars of the win the panel last told, 0 before it told one.</summary>
    public int Earned { get; private set; }

    protected override void OnEnable()
    {
        if (Engine.FindObjectOfType<checker>() is not { Completions: > 0 } || Engine.FindObjectOfType<TapCounter>() is not { } counter)
        {
            return;
        }

        // The board's own name says which level was won, whatever scene it was built in.
        var level = LevelProgress.LevelInPlay(Engine);
        if (Message is not null)
        {
            Message.Content = level == LevelProgress.LastLevelScene ? EveryLevel : Bloomed;
        }

        if (counter.Par is not { } par)
        {
            return;
        }

        Earned = LevelResults.Stars(counter.Taps, par);
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Picture = i < Earned ? Pictures.StarFilled : Pictures.StarEmpty;
        }

        var beaten = LevelResults.Record(Engine.Settings, level, counter.Taps, Earned);
        if (Score is not null)
        {
            Score.Content = TapCounter.Describe(counter.Taps, par);
        }

        Record?.SetActive(beaten);
        Engine.Log.Info("---- stars " + Earned.ToString(CultureInfo.InvariantCulture) + (beaten ? " record" : ""));
    }
}
