using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quillmoor.Server.Limits;

/// <summary>
/// Holds each client address to a number of open connections, so that one host cannot take
/// every connection the server has with slow ones. A connection past the limit is closed before
/// a byte of it is read. A trusted proxy carries many players' connections and is not held to it.
/// </summary>
internal sealed class ConnectionsPerAddress
{
    private readonly ConcurrentDictionary<IPAddress, int> open = new();
    private readonly int limit;
    private readonly Func<IPAddress, bool> exempt;
    private long refused;

    public ConnectionsPerAddress(int limit, Func<IPAddress, bool> exempt)
    {
        this.limit = limit;
        this.exempt = exempt;
    }

    /// <summary>Connections closed because their address had its fill.</summary>
    public long Refused => Interlocked.Read(ref refused);

    public void Use(IConnectionBuilder connection) =>
        connection.Use(next => async context =>
        {
            if (context.RemoteEndPoint is not IPEndPoint { Address: var address } || exempt(address))
            {
                await next(context).ConfigureAwait(false);
                return;
            }

            if (open.AddOrUpdate(address, 1, (_, n) => n + 1) > limit)
            {
                Release(address);
                Interlocked.Increment(ref refused);
                return;
            }

            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                Release(address);
            }
        });

    private void Release(IPAddress address)
    {
        // the last connection of an address takes its entry away, so the table holds only addresses with open connections
        while (true)
        {
            var n = open[address];
            if (n == 1 ? open.TryRemove(new KeyValuePair<IPAddress, int>(address, 1)) : open.TryUpdate(address, n - 1, n))
            {
                return;
            }
        }
    }
}
