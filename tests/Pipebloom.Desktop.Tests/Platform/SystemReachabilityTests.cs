/*
 * Tests how the program decides whether the internet can be reached, and by what kind of network.
 * FromNetworkManager, FromInterfaces and DefaultRouteInterfaces are checked as plain functions on
 * made-up input, with null from the first meaning that the interfaces must decide.
 * AskNetworkManager is checked over a real D-Bus: PrivateBus starts a daemon, and
 * FakeNetworkManager connects to it and answers in the manager's name. The remaining tests cover
 * how SystemReachability waits for its first answer and how DesktopDevice treats an offline run.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The internet as the system knows it: the network manager's state, else the interfaces and their routes.</summary>
public class SystemReachabilityTests
{
    private const NetworkReachability Not = NetworkReachability.NotReachable;
    private const NetworkReachability Lan = NetworkReachability.ReachableViaLocalAreaNetwork;
    private const NetworkReachability Data = NetworkReachability.ReachableViaCarrierDataNetwork;

    /// <summary>The network manager's connectivity states (unknown, none, portal, limited, full) and primary connection types.</summary>
    [Theory]
    [InlineData(0u, null, null)]
    [InlineData(1u, null, Not)]
    [InlineData(2u, null, Not)]
    [InlineData(3u, "802-3-ethernet", null)]
    [InlineData(4u, "802-3-ethernet", Lan)]
    [InlineData(4u, "802-11-wireless", Lan)]
    [InlineData(4u, "gsm", Data)]
    [InlineData(4u, "cdma", Data)]
    [InlineData(4u, null, Lan)]
    [InlineData(9u, null, null)]
    public void Each_network_manager_state_is_one_of_the_three_answers_or_left_to_the_interfaces(uint connectivity, string? type, NetworkReachability? expected) =>
        Assert.Equal(expected, SystemReachability.FromNetworkManager(connectivity, type));

    /// <summary>A machine's interfaces, each "name type state route": up or down, routed or not.</summary>
    [Theory]
    [InlineData("lo Loopback up -", Not)]
    [InlineData("lo Loopback up routed", Not)]
    [InlineData("", Not)]
    [InlineData("lo Loopback up -, eth0 Ethernet up routed", Lan)]
    [InlineData("eth0 Ethernet up -", Not)]
    [InlineData("eth0 Ethernet down routed", Not)]
    [InlineData("wlan0 Wireless80211 up routed", Lan)]
    [InlineData("wwan0 Wwanpp up routed", Data)]
    [InlineData("wwan0 Wwanpp up routed, eth0 Ethernet up routed", Lan)]
    public void An_interface_other_than_loopback_up_with_a_default_route_is_the_way_out(string machine, NetworkReachability expected)
    {
        // Turns "eth0 Ethernet up routed" into a link with that name and type, up and routed both
        // true; any other word in the last two places reads as false. An empty string gives no
        // links at all, because empty entries are removed.
        var links = machine.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).Select(f =>
            new NetworkLink(f[0], Enum.Parse<NetworkInterfaceType>(f[1]), f[2] == "up", f[3] == "routed"));

        Assert.Equal(expected, SystemReachability.FromInterfaces(links));
    }

    [Fact]
    public void Default_routes_are_read_from_both_route_tables_and_reject_routes_and_others_are_not()
    {
        // Two rows have destination and mask zero, eth0 and wlan0, but wlan0's flags 0002 lack the
        // lowest bit that eth0's 0003 has, so just eth0 is expected. The fields are split by tabs,
        // as in the kernel's table.
        const string ipv4 = """
            Iface	Destination	Gateway 	Flags	RefCnt	Use	Metric	Mask		MTU	Window	IRTT
            eth0	00000000	010200C0	0003	0	0	0	00000000	0	0	0
            eth0	000200C0	00000000	0001	0	0	0	00FFFFFF	0	0	0
            docker0	000011AC	00000000	0001	0	0	0	0000FFFF	0	0	0
            wlan0	00000000	0101A8C0	0002	0	0	600	00000000	0	0	0
            """;
        // The eth0 row has prefix length 40, so it is no default route. The rows of wlan1 and lo
        // both have an all-zero destination of length 00, but lo is the reject route and must be
        // left out. The last line has too few fields and must be passed over without an exception.
        const string ipv6 = """
            fd000000000000000000000000000000 40 00000000000000000000000000000000 00 00000000000000000000000000000000 00000100 00000001 00000000 00000001     eth0
            00000000000000000000000000000000 00 00000000000000000000000000000000 00 fe800000000000000000000000000001 00000400 00000001 00000000 00000003    wlan1
            00000000000000000000000000000000 00 00000000000000000000000000000000 00 00000000000000000000000000000000 ffffffff 00000001 00000000 00200200       lo
            garbage
            """;

        // Sorted first, so the test does not depend on the order in which the interfaces are
        // found.
        Assert.Equal(["eth0", "wlan1"], SystemReachability.DefaultRouteInterfaces(ipv4, ipv6).Order(StringComparer.Ordinal));
        // A table that could not be had is given as null and adds no interfaces.
        Assert.Empty(SystemReachability.DefaultRouteInterfaces(null, null));
        Assert.Empty(SystemReachability.DefaultRouteInterfaces("Iface\tDestination\n", ""));
    }

    [Fact]
    public void The_first_read_waits_for_the_first_answer_and_later_reads_answer_at_once()
    {
        using var reachability = new SystemReachability(() =>
        {
            // Slow enough that a first read which did not wait would be caught without the answer.
            Thread.Sleep(50);
            return Data;
        });

        Assert.Equal(Data, reachability.Current);
        var clock = Stopwatch.StartNew();
        Assert.Equal(Data, reachability.Current);
        // The limit lies well below the 50 ms the question takes, so a later read that asked again
        // and waited would fail.
        Assert.True(clock.ElapsedMilliseconds < 20, $"a later read took {clock.ElapsedMilliseconds} ms");
    }

    [Theory]
    [InlineData(false, Data)]
    [InlineData(true, Not)]
    public void The_device_gives_the_systems_answer_unless_the_program_runs_offline(bool offline, NetworkReachability expected)
    {
        // Counts the questions, because offline must mean that the system is not asked, not just
        // that its answer is dropped.
        var asked = 0;
        var device = new DesktopDevice(new DesktopDeviceTests.FakeWindow(), offline, windowed: false, () =>
        {
            asked++;
            return Data;
        });

        Assert.Equal(expected, device.Reachability);
        Assert.Equal(offline ? 0 : 1, asked);
    }

    [Fact]
    public void No_bus_or_a_bus_without_the_network_manager_leaves_the_answer_to_the_interfaces()
    {
        Assert.Null(SystemReachability.AskNetworkManager(null));
        Assert.Null(SystemReachability.AskNetworkManager("unix:path=/nonexistent/pipebloom/system_bus_socket"));
        // This bus works but nobody on it owns the network manager's name, which must also give
        // null, and soon, instead of waiting for a reply.
        using var bus = PrivateBus.Start();
        var clock = Stopwatch.StartNew();
        Assert.Null(SystemReachability.AskNetworkManager(bus.Address));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"asking took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Theory]
    [InlineData(4u, "802-11-wireless", Lan)]
    [InlineData(4u, "gsm", Data)]
    [InlineData(2u, "802-3-ethernet", Not)]
    [InlineData(3u, "802-3-ethernet", null)]
    public void A_network_manager_on_the_bus_is_asked_its_connectivity_and_primary_connection(uint connectivity, string type, NetworkReachability? expected)
    {
        using var bus = PrivateBus.Start();
        // Declared after the bus, so it is disposed first and its connection closes while the
        // daemon still runs.
        using var manager = FakeNetworkManager.On(bus.Address, connectivity, type);

        Assert.Equal(expected, SystemReachability.AskNetworkManager(bus.Address));
    }

    /// <summary>A dbus-daemon of the test's own, on a socket in a temporary folder.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;
        private readonly TempFolder _folder;

        private PrivateBus(Process daemon, TempFolder folder, string address)
        {
            _daemon = daemon;
            _folder = folder;
            Address = address;
        }

        public string Address { get; }

        /// <summary>
        /// Starts the daemon and returns once it has printed its address, so the caller has
        /// something to connect to straight away.
        /// </summary>
        public static PrivateBus Start()
        {
            var folder = new TempFolder();
            // With --nofork the daemon stays the process started here, which is what lets Dispose
            // kill it; --print-address=1 sends the address to standard output, where the next
            // lines read it.
            var start = new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(folder.Path, "bus")])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
            // ReadLine gives null when the output ends, as it does if the daemon exits before
            // printing.
            var address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
            return new PrivateBus(daemon, folder, address.Trim());
        }

        public void Dispose()
        {
            _daemon.Kill();
            // Waits for the daemon to be gone before its folder, which holds the socket, is
            // disposed.
            _daemon.WaitForExit();
            _daemon.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>Owns the network manager's name on a bus and answers its two properties.</summary>
    private sealed class FakeNetworkManager(uint connectivity, string type) : IPathMethodHandler, IDisposable
    {
        /// <summary>
        /// Set at the end of On, and null until then, so Dispose allows for it.
        /// </summary>
        private DBusConnection? _connection;

        public string Path => SystemReachability.NetworkManagerPath;

        public bool HandlesChildPaths => false;

        /// <summary>
        /// Connects, adds the handler and then asks for the name, in that order: a client that
        /// finds the name owned can already be answered.
        /// </summary>
        public static FakeNetworkManager On(string address, uint connectivity, string type)
        {
            var manager = new FakeNetworkManager(connectivity, type);
            var connection = new DBusConnection(address);
            connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            connection.AddMethodHandler(manager);
            connection.RequestNameAsync(SystemReachability.NetworkManager).Wait(TimeSpan.FromSeconds(5));
            manager._connection = connection;
            return manager;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Reading a property over D-Bus is a call to Get on the standard Properties interface;
            // any other call is answered as unknown, so the caller is not left waiting.
            if (request.InterfaceAsString != "org.freedesktop.DBus.Properties" || request.MemberAsString != "Get")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }

            var reader = request.GetBodyReader();
            // The body of Get holds the interface name and then the property name. The first is
            // read just to move on to the second.
            _ = reader.ReadString();
            var name = reader.ReadString();
            // Get replies with a single variant, signature "v", so each value below is written
            // wrapped in its own type.
            using var writer = context.CreateReplyWriter("v");
            switch (name)
            {
                case "Connectivity":
                    writer.WriteVariantUInt32(connectivity);
                    break;
                case "PrimaryConnectionType":
                    writer.WriteVariantString(type);
                    break;
                default:
                    // Replies with an error in place of the message begun above, which is dropped
                    // when the writer is disposed.
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", name);
                    return ValueTask.CompletedTask;
            }

            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }

        public void Dispose() => _connection?.Dispose();
    }
}
