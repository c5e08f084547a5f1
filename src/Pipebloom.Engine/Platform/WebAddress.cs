using System.Buffers;

namespace Pipebloom.Engine.Platform;

/// <summary>
/// The one check every opener makes before it hands an address on. What passes is an absolute http
/// or https address with a host and no user name or password, written only in the characters a URI
/// may hold (anything else must come percent-encoded), and no longer than <see cref="MaxLength"/>;
/// a store address becomes the store's web page for the app. The address is handed on as it was
/// given, never re-serialised, so what the player's browser receives is what the game asked for.
/// </summary>
public static class WebAddress
{
    /// <summary>The store's web page for an app, by its package identifier.</summary>
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>The store's own address of an app's page, followed by its package identifier.</summary>
    public const string StoreScheme = "market://details?id=";

    /// <summary>The longest address handed on; browsers and the programs between differ beyond it.</summary>
    public const int MaxLength = 2048;

    // A URI's unreserved and reserved characters; '%' only begins an escape.
    private static readonly SearchValues<char> UriCharacters =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-._~:/?#[]@!$&'()*+,;=");

    private static readonly SearchValues<char> SchemeCharacters =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+-.");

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

        if (address.Length > MaxLength)
        {
            return AddressOpening.Refused($"the address is longer than {MaxLength} characters");
        }

        if (ForbiddenCharacter(address) is { } why)
        {
            return AddressOpening.Refused(why);
        }

        if (address.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            return Store(address);
        }

        return Web(address);
    }

    /// <summary>Whether <paramref name="id"/> looks like an app's package identifier: dot-separated names of letters, digits and underscores.</summary>
    public static bool IsPackageId(string id) =>
        id.Length > 0 && id.Split('.').All(segment => segment.Length > 0 && segment.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));

    private static AddressOpening Store(string address)
    {
        if (!address.StartsWith(StoreScheme, StringComparison.Ordinal))
        {
            return AddressOpening.Refused($"a store address opens only an app's page ({StoreScheme}…)");
        }

        var id = address[StoreScheme.Length..];
        if (!IsPackageId(id))
        {
            return AddressOpening.Refused("the store address does not name an app's package");
        }

        var web = StorePage + id;
        return web.Length > MaxLength ? AddressOpening.Refused($"the address is longer than {MaxLength} characters") : AddressOpening.OpenedAs(web);
    }

    private static AddressOpening Web(string address)
    {
        // A scheme is a letter, then letters, digits, '+', '-' or '.', up to the first ':'. Without
        // one the address is relative (or, starting with '-', would read as an option to a program).
        var colon = address.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !char.IsAsciiLetter(address[0]) || address.AsSpan(0, colon).ContainsAnyExcept(SchemeCharacters))
        {
            return AddressOpening.Refused("the address is not absolute: it has no scheme");
        }

        var scheme = address[..colon];
        if (!scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase) && !scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
        {
            return AddressOpening.Refused($"only http, https and store addresses are opened, not {scheme}:");
        }

        var rest = address[(colon + 1)..];
        if (!rest.StartsWith("//", StringComparison.Ordinal))
        {
            return AddressOpening.Refused("the address has no host");
        }

        var authorityEnd = rest.IndexOfAny(['/', '?', '#'], 2);
        var authority = authorityEnd < 0 ? rest[2..] : rest[2..authorityEnd];
        if (authority.Contains('@', StringComparison.Ordinal))
        {
            return AddressOpening.Refused("the address holds a user name or password");
        }

        if (Host(authority).Length == 0)
        {
            return AddressOpening.Refused("the address has no host");
        }

        // The parser has the last word on the host and the port; its reading is not what is handed on.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || uri.UserInfo.Length > 0)
        {
            return AddressOpening.Refused("the address is malformed");
        }

        return AddressOpening.OpenedAs(address);
    }

    /// <summary>The host of an authority without its port; an IPv6 host keeps its brackets.</summary>
    private static string Host(string authority)
    {
        if (authority.StartsWith('['))
        {
            var close = authority.IndexOf(']', StringComparison.Ordinal);
            return close < 0 ? "" : authority[..(close + 1)];
        }

        var colon = authority.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? authority : authority[..colon];
    }

    /// <summary>Why the address may not be handed on for a character in it, or null when all of them are a URI's.</summary>
    private static string? ForbiddenCharacter(string address)
    {
        for (var i = 0; i < address.Length; i++)
        {
            var c = address[i];
            if (c == '%')
            {
                if (i + 2 >= address.Length || !char.IsAsciiHexDigit(address[i + 1]) || !char.IsAsciiHexDigit(address[i + 2]))
                {
                    return "the address holds a '%' that is not followed by two hex digits";
                }

                i += 2;
                continue;
            }

            if (!UriCharacters.Contains(c))
            {
                return c switch
                {
                    ' ' => "the address holds a space",
                    _ when char.IsControl(c) => $"the address holds a control character (U+{(int)c:X4})",
                    _ when c > '\x7f' => $"the address holds a character that is not ASCII (U+{(int)c:X4}); it must come percent-encoded",
                    _ => $"the address holds a character no web address may hold ('{c}')",
                };
            }
        }

        return null;
    }
}
