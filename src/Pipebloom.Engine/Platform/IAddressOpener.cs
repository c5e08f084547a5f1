namespace Pipebloom.Engine.Platform;

/// <summary>
/// Opens an address outside the app: a web page in the player's browser, or a store listing as the
/// store's web page. Only http and https addresses, and the store scheme
/// ("market://details?id=…"), are opened; anything else is refused with the reason. Main thread.
/// </summary>
public interface IAddressOpener
{
    /// <summary>Opens <paramref name="address"/>, or refuses it; never throws for a bad address.</summary>
    AddressOpening Open(string? address);
}

/// <summary>
/// What became of an address: the web address that was handed on to be opened, or why it was
/// refused. Exactly one of the two is set.
/// </summary>
public readonly record struct AddressOpening(string? Opened, string? Refusal)
{
    public bool IsOpened => Opened is not null;

    public static AddressOpening OpenedAs(string web) => new(web, null);

    public static AddressOpening Refused(string reason) => new(null, reason);
}
