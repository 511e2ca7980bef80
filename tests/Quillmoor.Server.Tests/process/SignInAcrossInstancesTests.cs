/*
 * Checks that what one server instance learns about sign-ins, sessions and display names binds the
 * other at once, since both use the same PostgreSQL and Redis. The single test runs as one story
 * whose steps build on each other: wrong passwords lock an address out, the player signs in from a
 * second address, that session is signed out, and two new players compete for a name. FromAddress
 * supplies the second address by binding the client's sockets before they connect.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Quillmoor.Server.Tests.Api;
using Quillmoor.TestServers;

namespace Quillmoor.Server.Tests.Process;

/// <summary>Two server instances on one PostgreSQL and one Redis: failed logins, sign-outs and names hold across both.</summary>
public sealed class SignInAcrossInstancesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [StoresFact]
    public async Task LockOutsSignOutsAndTakenNamesHoldAcrossTwoInstances()
    {
        await using var postgres = await PostgresServer.StartAsync();
        await using var redis = await RedisServer.StartAsync();
        var database = await postgres.CreateDatabaseAsync();
        string[] shared = ["--postgres", database, "--redis", redis.Endpoint];
        await using var first = await ServerProcess.StartAsync(temp.Combine("first"), shared, ServerProcess.Unlimited);
        await using var second = await ServerProcess.StartAsync(temp.Combine("second"), shared, ServerProcess.Unlimited);
        await ProcessClient.RegisterAsync(first.Client, "Guest1000000001", "1234567890");

        // five guesses from one address, spread over both instances, lock that address out on both
        for (var k = 0; k < 5; k++)
        {
            // Guesses 0, 2 and 4 go to the first instance, 1 and 3 to the second. Neither sees all
            // five, so only a count they share can reach the limit. The fifth guess itself is
            // still answered with 401.
            using var wrong = await (k % 2 == 0 ? first : second).Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000001", password = "0000000000" });
            await Answers.ReadErrorAsync(wrong, HttpStatusCode.Unauthorized, 1003);
        }

        foreach (var instance in new[] { first, second })
        {
            // The password is right this time, so the 429 shows that the lock comes before a
            // correct password.
            using var locked = await instance.Client.PostAsJsonAsync("/v1/accounts/login", new { username = "Guest1000000001", password = "1234567890" });
            await Answers.ReadErrorAsync(locked, HttpStatusCode.TooManyRequests, 2003);
        }

        // the player from another address signs in, on either instance
        using var home = FromAddress(first.BaseAddress, IPAddress.Parse("127.0.0.2"));
        // Name and password are those just refused with 429; only the source address differs.
        var token = await ProcessClient.LoginAsync(home, "Guest1000000001", "1234567890");
        // Shows that the token works before the sign-out, so the 401s below cannot come from a
        // token that was never good.
        await ProcessClient.GetAsync(first.Client, "/v1/players/me/statistics", token);

        // signed out on one instance, the session is refused by the other
        using (var logout = new HttpRequestMessage(HttpMethod.Post, "/v1/accounts/logout"))
        {
            logout.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var answer = await first.Client.SendAsync(logout);
            Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
        }

        // The instance that did not handle the sign-out is asked first, with no wait in between.
        await ProcessClient.GetAsync(second.Client, "/v1/players/me/statistics", token, 401);
        await ProcessClient.GetAsync(first.Client, "/v1/players/me/statistics", token, 401);

        // a display name taken on one instance is taken on the other, whatever its case
        var ann = await LoginNewAsync(first.Client, "Guest1000000002");
        var ben = await LoginNewAsync(second.Client, "Guest1000000003");
        Assert.Equal(HttpStatusCode.NoContent, (await SetNameAsync(first.Client, ann, "TheChampion")).StatusCode);
        // The two names differ only in case, and the second must be refused with 409 and code
        // 1009.
        await Answers.ReadErrorAsync(await SetNameAsync(second.Client, ben, "thechampion"), HttpStatusCode.Conflict, 1009);
    }

    private static async Task<string> LoginNewAsync(HttpClient client, string name)
    {
        await ProcessClient.RegisterAsync(client, name, "1234567890");
        return await ProcessClient.LoginAsync(client, name, "1234567890");
    }

    /// <summary>
    /// Hands back the response unchecked, because one caller expects success and the other a
    /// conflict.
    /// </summary>
    private static async Task<HttpResponseMessage> SetNameAsync(HttpClient client, string token, string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "/v1/players/me/display-name") { Content = JsonContent.Create(new { displayName = name }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await client.SendAsync(request);
    }

    /// <summary>A client whose connections leave from another loopback address, as another player's would.</summary>
    private static HttpClient FromAddress(Uri server, IPAddress local) =>
        new(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                // Without this callback the handler opens the connection itself and the system
                // picks the source address.
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Binding has to come before connecting, as the source address is fixed by
                    // then. Port 0 lets the system choose a free port.
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    // From here the stream owns the socket and closes it along with the
                    // connection.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // If binding or connecting fails or is cancelled, no stream owns the socket
                    // yet, so it is closed here before the error goes on to the caller.
                    socket.Dispose();
                    throw;
                }
            },
        })
        { BaseAddress = server };
}
