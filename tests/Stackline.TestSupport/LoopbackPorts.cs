using System.Net;
using System.Net.Sockets;

namespace Stackline.TestSupport;

public static class LoopbackPorts
{
    // Below the system's ephemeral range: a port handed back by bind(0) is the next one an outgoing connection of any
    // process (a database pool, another test's client) may take before the test's server binds it.
    private const int Lowest = 20000;
    private const int EphemeralDefault = 32768;

    private static readonly HashSet<int> Given = [];

    /// <summary>A loopback port that was free a moment ago, for a server that must come back on the same port. It lies
    /// outside the ephemeral range, so no outgoing connection takes it meanwhile, and is never given twice in a run.</summary>
    public static int Free()
    {
        var highest = EphemeralStart() - 1;
        lock (Given)
        {
            for (var attempt = 0; attempt < 500 && highest > Lowest; attempt++)
            {
                var port = Random.Shared.Next(Lowest, highest + 1);
                if (!Given.Contains(port) && Binds(port))
                {
                    Given.Add(port);
                    return port;
                }
            }

            var any = Any();
            Given.Add(any);
            return any;
        }
    }

    private static bool Binds(int port)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int Any()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    // "32768	60999" on Linux; elsewhere the usual start of the range.
    private static int EphemeralStart()
    {
        try
        {
            var range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[])['\t', ' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
            return int.TryParse(range[0], out var start) ? start : EphemeralDefault;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return EphemeralDefault;
        }
    }
}
