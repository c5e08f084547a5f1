namespace Pipebloom.Engine.Platform;

/// <summary>The one check every opener makes before it hands an address on.</summary>
public static class WebAddress
{
    /// <summary>The store's web page for an app, by its package identifier.</summary>
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// The web address to open for <paramref name="address"/>: an http or https address as it is,
    /// a store address as the store's web page; anything else is refused with the reason.
    /// </summary>
    public static AddressOpening Check(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return AddressOpening.Refused("the address is empty");
        }

        const string store = "market://details?id=";
        if (address.StartsWith(store, StringComparison.Ordinal))
        {
            address = StorePage + address[store.Length..];
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return AddressOpening.Refused("only http, https and store addresses are opened");
        }

        return AddressOpening.OpenedAs(address);
    }
}
