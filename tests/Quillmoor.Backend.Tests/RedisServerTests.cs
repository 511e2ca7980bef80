/*
 * Checks that RedisServer.StartAsync asks for another port when the first one offered is already
 * in use, and that the server it returns really answers.
 */
using System.Net;
using System.Net.Sockets;
using Quillmoor.TestServers;
using StackExchange.Redis;

namespace Quillmoor.Backend.Tests;

public sealed class RedisServerTests
{
    [SkippableFact]
    public async Task APortTakenBeforeTheServerBindsItIsTradedForAnother()
    {
        Skip.If(RedisServer.MissingReason is not null, RedisServer.MissingReason);
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends.
        using var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        var taken = ((IPEndPoint)squatter.LocalEndpoint).Port;
        var asked = 0;

        // The first call offers the occupied port and later calls a fresh one, so success needs at
        // least two calls.
        await using var redis = await RedisServer.StartAsync(() => asked++ == 0 ? taken : FreePort.Next());

        Assert.NotEqual(taken, redis.Port);
        await using var connection = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint);
        await connection.GetDatabase().StringSetAsync("answered", "yes");
        Assert.Equal("yes", (string?)await connection.GetDatabase().StringGetAsync("answered"));
    }
}
