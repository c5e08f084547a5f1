using Pipebloom.Engine.Core;

namespace Pipebloom.Game.AppShell.Boot;

/// <summary>
/// Puts the app in full screen on its first run: at creation it leaves full-screen mode and enters it
/// again a second later, then remembers that it has. From then on it keeps the player's way: whenever
/// the player leaves full screen or enters it again (F11 on the desktop), that is stored, and the next
/// run opens that way.
/// </summary>
public sealed class FullScreenController : Component
{
    public const string EnableFullScreenKey = "EnableFullScreen";

    /// <summary>1 while the player keeps full screen, 0 once they have left it; unset until the first run's switch.</summary>
    public const string FullScreenChoiceKey = "FullScreenChoice";

    /// <summary>Seconds of game time between leaving and entering full screen on the first run.</summary>
    public const float ShowDelay = 1f;

    // The mode last stored as the player's, to tell a change of theirs from none.
    private bool _kept;

    public void ShowFullScreen()
    {
        Engine.Platform.Device.FullScreen = true;
        _kept = true;
        using (Engine.Settings.Batch())
        {
            Engine.Settings.SetInt(EnableFullScreenKey, 1);
            Engine.Settings.SetInt(FullScreenChoiceKey, 1);
        }
    }

    protected override void Awake()
    {
        if (Engine.Settings.GetInt(EnableFullScreenKey, 0) != 0)
        {
            // A later run: the way the player left it; full screen when they never chose.
            _kept = Engine.Settings.GetInt(FullScreenChoiceKey, 1) != 0;
            Engine.Platform.Device.FullScreen = _kept;
            return;
        }

        Engine.Platform.Device.FullScreen = false;
        Invoke(nameof(ShowFullScreen), ShowDelay);
    }

    protected override void Update()
    {
        // Before the first run's switch the mode is the switch's, not the player's.
        var now = Engine.Platform.Device.FullScreen;
        if (now == _kept || Engine.Settings.GetInt(EnableFullScreenKey, 0) == 0)
        {
            return;
        }

        _kept = now;
        Engine.Settings.SetInt(FullScreenChoiceKey, now ? 1 : 0);
    }
}
