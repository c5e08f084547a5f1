namespace Pipebloom.Engine.Platform;

/// <summary>
/// An opener that opens nothing and keeps what it was asked: each address as it would have been
/// opened, and each refusal. The headless host's, and the default of an engine that is given none.
/// </summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> _opened = [];
    private readonly List<(string? Address, string Reason)> _refused = [];

    /// <summary>The web addresses handed on, in order (a store address as the store's web page).</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>The addresses refused, with why.</summary>
    public IReadOnlyList<(string? Address, string Reason)> Refused => _refused;

    public AddressOpening Open(string? address)
    {
        var opening = WebAddress.Check(address);
        if (opening.Opened is { } web)
        {
            _opened.Add(web);
        }
        else
        {
            _refused.Add((address, opening.Refusal!));
        }

        return opening;
    }
}
