using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillmoor.Server.Tests.Api;

/// <summary>A flood of slow clients is shed by the listener while other clients are answered.</summary>
public sealed class SlowClientTests
{
    private static readonly IPAddress Flooder = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task ConnectionsPastTheLimitOfAnAddressAreClosedAndSlowHeadersTimeOut()
    {
        await using var server = await InMemoryServer.StartOnLoopbackAsync(new Dictionary<string, string?>
        {
            ["Connections:MaxPerAddress"] = "20",
            ["Connections:HeadersTimeoutSeconds"] = "2",
        });
        var flood = new List<Socket>();
        try
        {
            for (var i = 0; i < 100; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(Flooder, 0));
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, server.Address!.Port));
                await socket.SendAsync(Encoding.ASCII.GetBytes("GET /healthz HTTP/1.1\r\nHost: x\r\n"));
                flood.Add(socket);
            }

            // the honest client, from another address, is answered at once
            using var honest = await server.Client.GetAsync("/healthz");
            Assert.Equal(HttpStatusCode.OK, honest.StatusCode);

            await Task.Delay(500);
            Assert.InRange(await CountClosedAsync(flood), 80, 100);

            // the ones let in keep sending a header now and then, never finishing: the time-out closes them too
            for (var tick = 0; tick < 6; tick++)
            {
                await TrickleAsync(flood);
                await Task.Delay(500);
            }

            Assert.Equal(100, await CountClosedAsync(flood));
            using var after = await server.Client.GetAsync("/healthz");
            Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        }
        finally
        {
            flood.ForEach(s => s.Dispose());
        }
    }

    private static async Task TrickleAsync(List<Socket> sockets)
    {
        foreach (var socket in sockets)
        {
            try
            {
                await socket.SendAsync("X-Slow: 1\r\n"u8.ToArray());
            }
            catch (SocketException)
            {
                // already closed by the server
            }
        }
    }

    /// <summary>How many of the sockets the server has closed: a read ends (or fails) at once instead of waiting.</summary>
    private static async Task<int> CountClosedAsync(List<Socket> sockets)
    {
        var closed = 0;
        var buffer = new byte[4096];
        foreach (var socket in sockets)
        {
            using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(50));
            try
            {
                while (await socket.ReceiveAsync(buffer, SocketFlags.None, wait.Token) > 0)
                {
                    // an answer (408) before the close
                }

                closed++;
            }
            catch (SocketException)
            {
                closed++;
            }
            catch (OperationCanceledException)
            {
                // still open
            }
        }

        return closed;
    }
}
