using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// The toast: a one-line message the app shows over whatever page is up. It hides its own object at
/// creation (so its object must start active) and shows it again for each message; what the object
/// does on showing (<see cref="ToastMotion"/>) therefore starts over with every message, even while
/// one is on screen. Reached through the ad manager's <c>ShowToast</c>.
/// </summary>
public sealed class ToastHandler : Component
{
    static ToastHandler() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    public static ToastHandler? Instance { get; private set; }

    public Text ToastTxt = null!;

    /// <summary>Main thread.</summary>
    public void ShowToast(string msg)
    {
        ToastTxt.Content = msg;
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    protected override void Awake()
    {
        Instance = this;
        GameObject.SetActive(false);
    }
}
