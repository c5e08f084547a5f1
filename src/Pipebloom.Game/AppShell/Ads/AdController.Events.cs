using System.Runtime.CompilerServices;
using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Game.AppShell.Ads;

// How the SDK's events reach the handlers: each is handed to the engine's main-thread queue on the
// SDK's thread, and runs there at the next frame start, in the order the SDK raised them. A handler
// counts an event once per ad object: an SDK that repeats an event, or one that answers for an ad
// object the controller has already let go, changes nothing.
public sealed partial class AdController
{
    // What each ad object has already told the controller; the entry goes with the object.
    private readonly ConditionalWeakTable<object, StrongBox<AdEvents>> _counted = new();

    [Flags]
    private enum AdEvents
    {
        None = 0,

        /// <summary>Loaded or failed to load: a load has one answer.</summary>
        LoadAnswer = 1,
        Opening = 2,
        Closed = 4,
        EarnedReward = 8,
        FailedToShow = 16,
    }

    /// <summary>
    /// Subscribes <paramref name="handler"/> through the main-thread queue: the SDK's thread only
    /// posts, and the handler runs between frames, unless the controller has gone by then.
    /// </summary>
    private EventHandler<T> OnMainThread<T>(Action<object?, T> handler)
    {
        var queue = Engine.MainThread;
        return (sender, args) => queue.Post(() =>
        {
            if (!IsDestroyed)
            {
                handler(sender, args);
            }
        });
    }

    private EventHandler OnMainThread(Action<object?, EventArgs> handler)
    {
        var queue = Engine.MainThread;
        return (sender, args) => queue.Post(() =>
        {
            if (!IsDestroyed)
            {
                handler(sender, args);
            }
        });
    }

    /// <summary>The first thing every handler does: game state is the main thread's alone.</summary>
    private void MainThreadOnly(string handler) => Engine.MainThread.CheckMainThread("AdController." + handler);

    /// <summary>
    /// True the first time <paramref name="ad"/> reports <paramref name="what"/>, when it is the object
    /// the handler is about (<paramref name="current"/>); false for a repeat or for another object.
    /// </summary>
    private bool CountsOnce(object? ad, object? current, AdEvents what)
    {
        if (ad is null || !ReferenceEquals(ad, current))
        {
            return false;
        }

        var seen = _counted.GetValue(ad, static _ => new StrongBox<AdEvents>());
        if ((seen.Value & what) != 0)
        {
            return false;
        }

        seen.Value |= what;
        return true;
    }

    /// <summary>Whether <paramref name="ad"/> has already reported <paramref name="what"/>.</summary>
    private bool HasCounted(object? ad, AdEvents what) => ad is not null && _counted.TryGetValue(ad, out var seen) && (seen.Value & what) != 0;

    /// <summary>
    /// A failed load of the latest attempt of <paramref name="slot"/>'s format, counted once: said in
    /// that format's own words (<paramref name="line"/> and the error), then the request cycle moves on.
    /// </summary>
    private void LoadFailed<TAd>(AdSlot<TAd> slot, object? ad, AdError error, string line)
        where TAd : class, IAdObject
    {
        if (CountsOnce(ad, slot.Ad, AdEvents.LoadAnswer))
        {
            Engine.Log.Info(line + error);
            slot.LoadFailed();
        }
    }
}
