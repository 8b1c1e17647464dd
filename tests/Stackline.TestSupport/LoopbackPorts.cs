using System.Net;
using System.Net.Sockets;

namespace Stackline.TestSupport;

public static class LoopbackPorts
{
    /// <summary>A loopback port that was free a moment ago, for a server that must come back on the same port.</summary>
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
