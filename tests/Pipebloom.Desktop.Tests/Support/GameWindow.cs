using System.Globalization;
using System.Numerics;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// The game's window as a player's hands reach it, through xdotool: found by the program's process,
/// clicked as a player clicks (moved there, held a moment, let go) or in one quick click, keys pressed.
/// Points are in the window's own pixels.
/// </summary>
internal sealed class GameWindow
{
    private GameWindow(string id) => Id = id;

    /// <summary>xdotool's id of the window.</summary>
    public string Id { get; }

    /// <summary>Waits for the visible window titled "Pipebloom" of the process <paramref name="processId"/>.</summary>
    public static GameWindow Of(int processId)
    {
        Tool.Require("xdotool", "xdotool");
        return new GameWindow(Tool.Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", processId.ToString(CultureInfo.InvariantCulture), "--name", "^Pipebloom$").Split('\n')[0]);
    }

    /// <summary>Moved there first and held for a few frames, as a player's click is.</summary>
    public void Click(Vector2 at)
    {
        MoveTo(at);
        Thread.Sleep(150);
        Tool.Run("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        Tool.Run("xdotool", "mouseup", "1");
    }

    /// <summary>Pressed and let go at once, as a quick tap is: both may fall between two frames.</summary>
    public void QuickClick(Vector2 at) => Tool.Run("xdotool", "mousemove", "--window", Id, F(at.X), F(at.Y), "click", "1");

    public void MoveTo(Vector2 at) => Tool.Run("xdotool", "mousemove", "--window", Id, F(at.X), F(at.Y));

    public void Key(string key) => Tool.Run("xdotool", "key", "--window", Id, key);

    /// <summary>Resizes the window as a player dragging its corner does.</summary>
    public void Resize(int width, int height) => Tool.Run("xdotool", "windowsize", Id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    private static string F(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);
}
