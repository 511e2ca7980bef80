using System.Net;
using System.Net.Sockets;

namespace ServerLoad;

/// <summary>
/// HTTP clients for the server on loopback. Their connections come from many loopback addresses
/// (127.0.0.2 and up), as the players of a real server come from many addresses, so limits kept
/// per address see many clients rather than one.
/// </summary>
internal static class LoopbackClients
{
    private const int Addresses = 250;
    private static int nextAddress;

    /// <summary>A client with up to <paramref name="connections"/> kept-alive connections.</summary>
    public static HttpClient Create(Uri server, int connections)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            UseCookies = false,
            UseProxy = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectCallback = ConnectFromNextAddressAsync,
        };
        return new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(10) };
    }

    private static async ValueTask<Stream> ConnectFromNextAddressAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            var host = (uint)(Interlocked.Increment(ref nextAddress) % Addresses) + 2;
            socket.Bind(new IPEndPoint(new IPAddress([127, 0, 0, (byte)host]), 0));
            await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
