using System.Net;
using System.Net.Sockets;

namespace Ky.Engine.Tests.Net;

static class Loopback
{
    /// <summary>A port of 127.0.0.1 that was free a moment ago and that nothing listens on now.</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
