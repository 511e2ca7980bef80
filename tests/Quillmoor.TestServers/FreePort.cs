using System.Net;
using System.Net.Sockets;

namespace Quillmoor.TestServers;

/// <summary>A loopback port nobody listens on at this moment.</summary>
public static class FreePort
{
    public static int Next()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
