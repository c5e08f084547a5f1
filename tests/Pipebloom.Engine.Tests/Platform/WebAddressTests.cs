using Pipebloom.Engine.Platform;

namespace Pipebloom.Engine.Tests.Platform;

/// <summary>What the game may ask to open, and what every opener hands on or refuses.</summary>
public class WebAddressTests
{
    private const string Tidewright = "com.larkspire.tidewright";

    /// <summary>
    /// Addresses handed on exactly as written: a parser's re-serialisation would lower-case the
    /// scheme and host, add a missing '/', or decode escapes, and the browser would get another address.
    /// </summary>
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/")]
    [InlineData("HTTPS://Example.COM/Page")]
    [InlineData("https://example.com:8443/a/b")]
    [InlineData("http://[::1]:8080/")]
    [InlineData("https://example.com/a%20b%7e%2F?q=%E2%9C%93")]
    [InlineData("https://example.com/search?q=pipes&lang=en;x=$1#top")]
    [InlineData("https://example.com/!'()*+,;=~-._[]")]
    [InlineData("https://play.google.com/store/apps/details?id=com.larkspire.tidewright")]
    public void A_web_address_is_handed_on_as_it_is_given(string address)
    {
        var opening = WebAddress.Check(address);

        Assert.Equal(AddressOpening.OpenedAs(address), opening);
        Assert.True(opening.IsOpened);
    }

    [Theory]
    [InlineData(Tidewright)]
    [InlineData("a")]
    [InlineData("Com.Example_2.x9")]
    public void A_store_address_becomes_the_stores_web_page_for_the_package(string package)
    {
        var opening = WebAddress.Check(WebAddress.StoreScheme + package);

        Assert.Equal(AddressOpening.OpenedAs(WebAddress.StorePage + package), opening);
    }

    [Fact]
    public void The_games_own_store_address_opens_its_page_on_the_stores_web_site() =>
        Assert.Equal(
            "https://play.google.com/store/apps/details?id=com.larkspire.tidewright",
            new RecordingAddressOpener().Open("market://details?id=com.larkspire.tidewright").Opened);

    /// <summary>An address that is refused, and a few words the reason has to hold so a player's log says what was wrong.</summary>
    public static TheoryData<string?, string> Refusals => new()
    {
        { null, "empty" },
        { "", "empty" },
        { "file:///etc/passwd", "not file:" },
        { "javascript:alert(1)", "not javascript:" },
        { "JavaScript:alert(1)", "not JavaScript:" },
        { "mailto:player@example.com", "not mailto:" },
        { "ftp://example.com/level.zip", "not ftp:" },
        { "data:text/html,hi", "not data:" },
        { "/levels/1", "no scheme" },
        { "example.com/page", "no scheme" },
        { "./page", "no scheme" },
        { "-x", "no scheme" },
        { "--help", "no scheme" },
        { "1http://example.com", "no scheme" },
        { ":", "no scheme" },
        { "https://example.com/`id`", "('`')" },
        { "https://example.com/a|sh", "('|')" },
        { "https://example.com/?q=$(rm -rf ~)", "space" },
        { "https://example.com/ ", "space" },
        { " https://example.com/", "space" },
        { "https://example.com/\nhttps://elsewhere.example/", "control character (U+000A)" },
        { "https://example.com/\r", "control character (U+000D)" },
        { "https://example.com/\t", "control character (U+0009)" },
        { "https://example.com/\0", "control character (U+0000)" },
        { "https://example.com/<b>", "('<')" },
        { "https://example.com/a>b", "('>')" },
        { "https://example.com/\"", "('\"')" },
        { "https:\\\\example.com\\", "('\\')" },
        { "https://example.com/{a}", "('{')" },
        { "https://example.com/a}", "('}')" },
        { "https://example.com/a^b", "('^')" },
        { "https://example.com/caf\u00e9", "not ASCII (U+00E9)" },
        { "https://\u0435xample.com/", "not ASCII (U+0435)" },
        { "https://example.com/%zz", "two hex digits" },
        { "https://example.com/%4", "two hex digits" },
        { "https://example.com/%", "two hex digits" },
        { "https://player:secret@example.com/", "user name or password" },
        { "https://player@example.com/", "user name or password" },
        { "https://example.com@elsewhere.example/", "user name or password" },
        { "https://", "no host" },
        { "https:///levels", "no host" },
        { "https:example.com", "no host" },
        { "http://:80/", "no host" },
        { "https://?q=1", "no host" },
        { "https://[::1/", "no host" },
        { "https://example.com:99999/", "malformed" },
        { "https://example.com:8x/", "malformed" },
        { "https://" + new string('a', 3000) + ".example/", $"longer than {WebAddress.MaxLength}" },
        { "https://example.com/" + new string('a', WebAddress.MaxLength - 19), $"longer than {WebAddress.MaxLength}" },
        { "market://details?id=", "package" },
        { "market://details?id=com..larkspire", "package" },
        { "market://details?id=.com.larkspire", "package" },
        { "market://details?id=com.larkspire.", "package" },
        { "market://details?id=com.larkspire&referrer=ad", "package" },
        { "market://details?id=com.larkspire/../x", "package" },
        { "market://details?id=com-larkspire", "package" },
        { "market://details?id=" + new string('a', WebAddress.MaxLength - 40), $"longer than {WebAddress.MaxLength}" },
        { "market://search?q=pipes", "app's page" },
        { "MARKET://details?id=" + Tidewright, "app's page" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Anything_else_is_refused_with_the_reason(string? address, string reason)
    {
        var opening = WebAddress.Check(address);

        Assert.False(opening.IsOpened);
        Assert.Null(opening.Opened);
        Assert.Contains(reason, opening.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void The_longest_address_handed_on_is_the_limit_itself()
    {
        var longest = "https://example.com/" + new string('a', WebAddress.MaxLength - 20);

        Assert.Equal(WebAddress.MaxLength, longest.Length);
        Assert.Equal(longest, WebAddress.Check(longest).Opened);
        Assert.False(WebAddress.Check(longest + "a").IsOpened);
    }

    [Fact]
    public void The_recording_opener_keeps_what_it_handed_on_and_what_it_refused_each_in_its_own_list_in_order()
    {
        string?[] asked =
        [
            "https://example.com/a?b=1&c=2",
            "file:///etc/passwd",
            WebAddress.StoreScheme + Tidewright,
            null,
            "http://example.com",
            "https://example.com/`id`",
            "market://details?id=com..x",
        ];
        var opener = new RecordingAddressOpener();

        var openings = asked.Select(opener.Open).ToList();

        Assert.Equal(asked.Select(WebAddress.Check), openings);
        Assert.Equal(["https://example.com/a?b=1&c=2", WebAddress.StorePage + Tidewright, "http://example.com"], opener.Opened);
        Assert.Equal(
            [
                ("file:///etc/passwd", WebAddress.Check("file:///etc/passwd").Refusal!),
                (null, WebAddress.Check(null).Refusal!),
                ("https://example.com/`id`", WebAddress.Check("https://example.com/`id`").Refusal!),
                ("market://details?id=com..x", WebAddress.Check("market://details?id=com..x").Refusal!),
            ],
            opener.Refused);
    }
}
