using System.Numerics;
using Pipebloom.Desktop.Input;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Scenes.Demo;
using Raylib_cs;

namespace Pipebloom.Desktop.Tests.Input;

/// <summary>
/// The mouse shows the hand over exactly what a tap would turn: the first collider under it, tagged
/// "turn", carrying the turning component. Here a camera above the origin looks straight down.
/// </summary>
public class TurnCursorTests
{
    private static readonly Vector2 ScreenSize = new(640f, 960f);
    private static readonly Vector2 Middle = ScreenSize / 2f;
    private static readonly Vector2 Corner = new(5f, 5f);

    public enum Carries
    {
        TurningComponent,
        OtherTurner,
        Nothing,
    }

    [Theory]
    [InlineData("turn", Carries.TurningComponent, 0f, MouseCursor.PointingHand)]
    [InlineData("turn", Carries.TurningComponent, -90f, MouseCursor.PointingHand)]
    [InlineData("turn", Carries.Nothing, 0f, MouseCursor.Default)]
    [InlineData("turn", Carries.OtherTurner, 0f, MouseCursor.Default)]
    [InlineData("Untagged", Carries.TurningComponent, 0f, MouseCursor.Default)]
    [InlineData("scanner", Carries.TurningComponent, 0f, MouseCursor.Default)]
    [InlineData("turn", Carries.TurningComponent, -150f, MouseCursor.Default)]
    public void The_hand_shows_over_a_turnable_piece_within_reach_and_nowhere_else(string tag, Carries carries, float depth, MouseCursor expected)
    {
        var host = Board();
        Piece(host, "piece", new Vector3(0f, depth, 0f), tag, carries);
        host.Step();

        Assert.Equal(expected, TurnCursor.Wanted(host.Engine, Middle));
        Assert.Equal(MouseCursor.Default, TurnCursor.Wanted(host.Engine, Corner));
    }

    [Fact]
    public void Only_the_first_collider_under_the_mouse_counts()
    {
        var host = Board();
        Piece(host, "piece", Vector3.Zero, "turn", Carries.TurningComponent);

        // A plain body above the piece hides it from the mouse, as it would from a tap.
        var cover = host.Engine.CreateObject("cover");
        cover.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        cover.AddComponent<BoxCollider>();
        host.Step();

        Assert.Equal(MouseCursor.Default, TurnCursor.Wanted(host.Engine, Middle));
    }

    [Fact]
    public void Without_a_main_camera_the_cursor_is_the_default_one()
    {
        var host = new HeadlessHost(screenSize: ScreenSize);
        Piece(host, "piece", Vector3.Zero, "turn", Carries.TurningComponent);
        host.Step();

        Assert.Equal(MouseCursor.Default, TurnCursor.Wanted(host.Engine, Middle));
    }

    [Fact]
    public void The_window_is_told_only_when_the_wanted_cursor_changes()
    {
        var host = Board();
        Piece(host, "piece", Vector3.Zero, "turn", Carries.TurningComponent);
        host.Step();
        var told = new List<MouseCursor>();
        var cursor = new TurnCursor(told.Add);

        foreach (var point in new[] { Corner, Corner, Middle, Middle, Middle, Corner, Corner, Middle })
        {
            cursor.Update(host.Engine, point);
            host.Step();
        }

        Assert.Equal([MouseCursor.PointingHand, MouseCursor.Default, MouseCursor.PointingHand], told);
        Assert.Equal(MouseCursor.PointingHand, cursor.Shown);
    }

    [Fact]
    public void The_hand_goes_when_the_piece_under_the_mouse_goes()
    {
        var host = Board();
        var piece = Piece(host, "piece", Vector3.Zero, "turn", Carries.TurningComponent);
        host.Step();
        var told = new List<MouseCursor>();
        var cursor = new TurnCursor(told.Add);

        cursor.Update(host.Engine, Middle);
        piece.SetActive(false);
        host.Step();
        cursor.Update(host.Engine, Middle);

        Assert.Equal([MouseCursor.PointingHand, MouseCursor.Default], told);
    }

    private static HeadlessHost Board()
    {
        var host = new HeadlessHost(screenSize: ScreenSize);
        var eye = host.Engine.CreateObject("camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        eye.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        eye.AddComponent<Camera>();
        return host;
    }

    private static GameObject Piece(HeadlessHost host, string name, Vector3 position, string tag, Carries carries)
    {
        var piece = host.Engine.CreateObject(name);
        piece.Tag = tag;
        piece.Transform.LocalPosition = position;
        piece.AddComponent<BoxCollider>();
        switch (carries)
        {
            case Carries.TurningComponent:
                piece.AddComponent<cuderotation>();
                break;
            case Carries.OtherTurner:
                piece.AddComponent<QuarterTurn>();
                break;
        }

        return piece;
    }

    /// <summary>Stands in for the game's turning component, which the cursor knows by its type name only.</summary>
    private sealed class cuderotation : Component
    {
    }
}
