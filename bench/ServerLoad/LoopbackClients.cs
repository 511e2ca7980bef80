using System.Net;
using System.Net.Sockets;

namespace ServerLoad;

/// <summary>
/// HTTP clients for the server on loopback. Their connections come from many loopback addresses
/// (127.1.0.0/16), as the players of a real server come from many addresses, so limits kept per
/// address see many clients rather than one.
/// </summary>
internal static class LoopbackClients
{
    private const int Addresses = 65_000;
    private static int nextAddress;

    /// <summary>
    /// A client with up to <paramref name="connections"/> kept-alive connections, or, when
    /// <paramref name="freshConnections"/>, a new connection (from a new address) for every
    /// request, as a game that has just started opens one to sign in.
    /// </summary>
    public static HttpClient Create(Uri server, int connections, bool freshConnections = false)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = freshConnections ? TimeSpan.Zero : Timeout.InfiniteTimeSpan,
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
            var host = (Interlocked.Increment(ref nextAddress) % Addresses) + 1;
            socket.Bind(new IPEndPoint(new IPAddress([127, 1, (byte)(host >> 8), (byte)host]), 0));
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
