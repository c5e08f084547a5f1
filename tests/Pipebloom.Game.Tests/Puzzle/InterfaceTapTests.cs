/*
 * Checks that a tap landing on the interface does not also reach the board, with shipped levels
 * booted in a headless host. Each test first makes sure that a turnable piece really lies beneath
 * the tapped point, records its rotation, taps, and compares the rotation after waiting. One test
 * uses the open settings card, the other a button moved over a piece. Screen points are the common
 * ground: pieces, card and buttons are all located in them before a tap is sent.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Puzzle;

/// <summary>A tap on the interface is the interface's alone: the piece beneath it stays as it was.</summary>
public class InterfaceTapTests
{
    private static HeadlessHost Level(int number, Vector2? screen = null)
    {
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: screen, settings: FlowHost.Returning()).Boot(LevelProgress(number));
        host.Step(3);
        return host;
    }

    /// <summary>
    /// The body spells out the namespace because the bare name LevelProgress means this method
    /// inside the class.
    /// </summary>
    private static string LevelProgress(int number) => Game.Levels.LevelProgress.SceneName(number);

    // The turnable pieces whose tap point lies inside a screen rectangle, with their turns now.
    private static List<(int Column, int Row, Vector2 At, Quaternion Turn)> PiecesUnder(HeadlessHost host, Rect area)
    {
        // The result is built into a list at once, so Turn holds the rotation at the time of the
        // call and can be compared after the taps.
        var board = host.Board();
        return [.. board.Level.Pieces
            .Where(p => !p.Fixed)
            .Select(p => (Column: p.At[0], Row: p.At[1], At: host.ScreenPointOf(p.At[0], p.At[1]), Turn: board.At(p.At[0], p.At[1])!.Transform.Rotation))
            .Where(p => area.Contains(p.At))];
    }

    [Fact]
    public void A_tap_on_the_open_settings_card_turns_no_piece_beneath_it_even_after_the_card_closes()
    {
        var host = Level(20);
        host.Press("SettingsButton");
        host.StepSeconds(0.5f);
        var card = RectTransform.Of(host.Get("Settings").Transform.Find("Card")!.GameObject).ScreenRect;
        // Points where a button stands are left out, since a tap there would press it and could
        // close the card or change the scene midway.
        var under = PiecesUnder(host, card).Where(p => host.Engine.Ui.ButtonAt(p.At) is null).ToList();
        Assert.NotEmpty(under);

        foreach (var piece in under)
        {
            host.Tap(piece.At);
        }

        host.Press("ResumeButton");
        // The wait gives a turn that was merely held back by the card time to show itself.
        host.StepSeconds(1f);
        Assert.All(under, p => Assert.Equal(p.Turn, host.Board().At(p.Column, p.Row)!.Transform.Rotation));
    }

    [Theory]
    [InlineData("SkipButton")]
    [InlineData("SettingsButton")]
    public void A_tap_on_a_button_standing_over_a_piece_presses_the_button_and_turns_no_piece(string name)
    {
        var host = Level(10);
        var board = host.Board();
        var piece = board.Level.Pieces.First(p => !p.Fixed);
        var (column, row) = (piece.At[0], piece.At[1]);
        var at = host.ScreenPointOf(column, row);
        var turn = board.At(column, row)!.Transform.Rotation;
        // The same point is asked twice: here the tap would act on the piece, and once the button
        // covers it, it must not. Without this first answer the second would prove little.
        Assert.True(host.Get<Game.Puzzle.rotater>().WouldAct(at));

        // The button is moved over the piece, as a narrow window or a large board may place it.
        var button = host.Get(name).GetComponent<Button>()!;
        var canvas = Canvas(button.GameObject);
        // The shift is in screen pixels, while the anchored position is in canvas units with Y
        // running the other way. With a scale factor of 2, a shift of (40, 30) becomes a move of
        // (20, -15).
        var shift = at - UiSystem.ScreenCenterOf(button);
        RectTransform.Of(button.GameObject).AnchoredPosition += new Vector2(shift.X, -shift.Y) / canvas.ScaleFactor;
        Assert.Same(button, host.Engine.Ui.ButtonAt(at));
        Assert.False(host.Get<Game.Puzzle.rotater>().WouldAct(at));

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Tap(at);
        host.StepSeconds(1f);
        Assert.Equal(1, clicks);
        Assert.Equal(turn, board.At(column, row)!.Transform.Rotation);
    }

    private static Canvas Canvas(Engine.Core.GameObject element)
    {
        // The search starts at the element itself and takes the nearest canvas going up.
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }

        throw new InvalidOperationException("the element is on no canvas");
    }
}
