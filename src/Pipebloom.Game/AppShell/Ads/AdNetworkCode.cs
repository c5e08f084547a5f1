namespace Pipebloom.Game.AppShell.Ads;

/// <summary>
/// The network codes of the configuration's rotation lists. Any other code names no network: it is
/// left out of the preference orders, and a rotation slot holding it requests and shows nothing.
/// </summary>
public static class AdNetworkCode
{
    public const int Admob = 1;

    /// <summary>A network with no client in this game: its entries keep their place, and any step that lands on one does nothing.</summary>
    public const int IronSource = 3;

    /// <summary>The network a code names, or null for a code that names none.</summary>
    public static AdController.AdType? ToAdType(int code) => code switch
    {
        Admob => AdController.AdType.Admob,
        IronSource => AdController.AdType.IronSource,
        _ => null,
    };
}
