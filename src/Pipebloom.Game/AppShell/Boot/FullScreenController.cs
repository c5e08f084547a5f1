using Pipebloom.Engine.Core;

namespace Pipebloom.Game.AppShell.Boot;

/// <summary>
/// Puts the app in full screen on its first run: at creation it leaves full-screen mode and enters it
/// again a second later, then remembers that it has, so later runs keep whatever mode the player chose.
/// </summary>
public sealed class FullScreenController : Component
{
    public const string EnableFullScreenKey = "EnableFullScreen";

    /// <summary>Seconds of game time between leaving and entering full screen on the first run.</summary>
    public const float ShowDelay = 1f;

    public void ShowFullScreen()
    {
        Engine.Platform.Device.FullScreen = true;
        Engine.Settings.SetInt(EnableFullScreenKey, 1);
    }

    protected override void Awake()
    {
        if (Engine.Settings.GetInt(EnableFullScreenKey, 0) != 0)
        {
            return;
        }

        Engine.Platform.Device.FullScreen = false;
        Invoke(nameof(ShowFullScreen), ShowDelay);
    }
}
