using System.Globalization;
using System.Net.NetworkInformation;
using Pipebloom.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Pipebloom.Desktop.Platform;

/// <summary>One network interface as the reachability check reads it.</summary>
internal readonly record struct NetworkLink(string Name, NetworkInterfaceType Type, bool Up, bool HasDefaultRoute);

/// <summary>
/// Whether the internet can be reached, as the system knows it: the network manager's connectivity
/// state over the system bus where it runs, otherwise whether an interface other than loopback is up
/// with a default route. Asking is slow (a bus round trip, or reading the interfaces), so it is done
/// on a worker every few seconds and <see cref="Current"/> answers from the last result at once;
/// only the very first read waits, briefly, for the first answer. Safe on any thread.
/// </summary>
internal sealed class SystemReachability : IDisposable
{
    public const string NetworkManager = "org.freedesktop.NetworkManager";
    public const string NetworkManagerPath = "/org/freedesktop/NetworkManager";

    /// <summary>How often the answer is asked again while the game runs.</summary>
    public static readonly TimeSpan RefreshEvery = TimeSpan.FromSeconds(5);

    /// <summary>How long the bus is given to connect or answer before the interfaces are read instead.</summary>
    public static readonly TimeSpan BusTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>How long the first read waits for the first answer before it takes the interfaces' own.</summary>
    private static readonly TimeSpan FirstAnswerWait = TimeSpan.FromMilliseconds(300);

    private readonly Func<NetworkReachability> _ask;
    private readonly ManualResetEventSlim _answered = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _worker;
    private volatile int _current = (int)NetworkReachability.NotReachable;

    public SystemReachability(Func<NetworkReachability>? ask = null)
    {
        _ask = ask ?? AskSystem;
        _worker = new Thread(Run) { IsBackground = true, Name = "reachability" };
        _worker.Start();
    }

    public NetworkReachability Current
    {
        get
        {
            if (!_answered.IsSet && !_answered.Wait(FirstAnswerWait))
            {
                return AskInterfaces();
            }

            return (NetworkReachability)_current;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();

        // A worker still inside a question to the bus reads the token once more when it ends; the
        // token is let go only once the worker has.
        if (_worker.Join(TimeSpan.FromSeconds(2)))
        {
            _stop.Dispose();
        }
    }

    /// <summary>
    /// The network manager's connectivity (<c>NMConnectivityState</c>) and the type of its primary
    /// connection, as the game's three answers: full connectivity is reachable, by mobile data when the
    /// primary connection is a modem's; none, or a captive portal that holds every address, is not.
    /// Limited connectivity is only the manager's own check failing (its address blocked by a filter,
    /// say, while the internet works) and, like unknown (the manager has not checked, or checking is
    /// off), is null, for the interfaces to decide.
    /// </summary>
    public static NetworkReachability? FromNetworkManager(uint connectivity, string? primaryConnectionType) => connectivity switch
    {
        4 => primaryConnectionType is "gsm" or "cdma" or "bluetooth" ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.ReachableViaLocalAreaNetwork,
        1 or 2 => NetworkReachability.NotReachable,
        _ => null,
    };

    /// <summary>
    /// The interfaces as the game's answer: reachable when one other than loopback is up with a
    /// default route, by mobile data when every such interface is a modem's; otherwise not.
    /// </summary>
    public static NetworkReachability FromInterfaces(IEnumerable<NetworkLink> links)
    {
        ArgumentNullException.ThrowIfNull(links);
        var routed = links.Where(l => l.Up && l.HasDefaultRoute && l.Type != NetworkInterfaceType.Loopback && l.Name != "lo").ToList();
        if (routed.Count == 0)
        {
            return NetworkReachability.NotReachable;
        }

        return routed.All(l => l.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// The interfaces that carry a default route in Linux's route tables (<c>/proc/net/route</c> and
    /// <c>/proc/net/ipv6_route</c>): a route to everything (a destination and mask of 0, or an IPv6
    /// prefix of length 0) that is up. Lines that do not parse are skipped.
    /// </summary>
    public static HashSet<string> DefaultRouteInterfaces(string? ipv4Routes, string? ipv6Routes)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in (ipv4Routes ?? "").Split('\n').Skip(1))
        {
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 8 && f[1] == "00000000" && f[7] == "00000000"
                && int.TryParse(f[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var flags) && (flags & 1) != 0)
            {
                names.Add(f[0]);
            }
        }

        foreach (var line in (ipv6Routes ?? "").Split('\n'))
        {
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 10 && f[0] == new string('0', 32) && f[1] == "00"
                && int.TryParse(f[8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var flags) && (flags & 1) != 0
                && (flags & 0x200) == 0)
            {
                // 0x200 marks a reject route: "no route to the internet", which the table holds on lo.
                names.Add(f[9]);
            }
        }

        return names;
    }

    private static NetworkReachability AskSystem() => (OperatingSystem.IsLinux() ? AskNetworkManager(DBusAddress.System) : null) ?? AskInterfaces();

    /// <summary>
    /// The answer of the network manager on the bus at <paramref name="address"/>, or null where it
    /// does not run, cannot be reached in time or does not know.
    /// </summary>
    internal static NetworkReachability? AskNetworkManager(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return null;
        }

        try
        {
            using var connection = new DBusConnection(new DBusConnectionOptions(address) { AutoConnect = false });
            if (!connection.ConnectAsync().AsTask().Wait(BusTimeout))
            {
                return null;
            }

            // A call that does not answer in time reads as 0, "unknown".
            var state = Property(connection, "Connectivity", static v => v.GetUInt32());
            return FromNetworkManager(state, state == 4 ? Property(connection, "PrimaryConnectionType", static v => v.GetString()) : null);
        }
        catch (Exception)
        {
            // No bus, no manager on it, or an answer of another shape: the interfaces decide.
            return null;
        }
    }

    private static T? Property<T>(DBusConnection connection, string name, Func<VariantValue, T> read)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: NetworkManager, path: NetworkManagerPath, @interface: "org.freedesktop.DBus.Properties", member: "Get", signature: "ss");
        writer.WriteString(NetworkManager);
        writer.WriteString(name);
        var call = connection.CallMethodAsync(writer.CreateMessage(), (m, _) => read(m.GetBodyReader().ReadVariantValue()), null);
        return call.Wait(BusTimeout) ? call.Result : default;
    }

    internal static NetworkReachability AskInterfaces()
    {
        try
        {
            var routed = OperatingSystem.IsLinux() ? DefaultRouteInterfaces(ReadOrNull("/proc/net/route"), ReadOrNull("/proc/net/ipv6_route")) : null;
            var links = NetworkInterface.GetAllNetworkInterfaces().Select(n => new NetworkLink(
                n.Name,
                n.NetworkInterfaceType,
                n.OperationalStatus is OperationalStatus.Up || (n.OperationalStatus is OperationalStatus.Unknown && routed?.Contains(n.Name) == true),
                routed?.Contains(n.Name) ?? n.GetIPProperties().GatewayAddresses.Count > 0));
            return FromInterfaces(links);
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Run()
    {
        while (!_stop.IsCancellationRequested)
        {
            NetworkReachability answer;
            try
            {
                answer = _ask();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                answer = NetworkReachability.NotReachable;
            }

            _current = (int)answer;
            _answered.Set();
            if (_stop.Token.WaitHandle.WaitOne(RefreshEvery))
            {
                return;
            }
        }
    }
}
