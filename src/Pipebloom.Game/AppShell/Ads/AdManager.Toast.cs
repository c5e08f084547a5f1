using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.Ads;

// The toast: a one-line message over whatever page is up.
public sealed partial class AdManager
{
    /// <summary>Shows <paramref name="msg"/> in the toast, restarting it when one is up. Main thread.</summary>
    public void ShowToast(string msg)
    {
        Engine.Log.Info("ShowToast " + msg);
        if (ToastHandler.Instance is { } toast && Exists(toast))
        {
            toast.ShowToast(msg);
        }
        else
        {
            Engine.Log.Warning("ShowToast: there is no toast in the loaded scenes");
        }
    }
}
