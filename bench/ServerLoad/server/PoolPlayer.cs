namespace ServerLoad.Server;

/// <summary>A seeded player the generator has logged in: its session and the best value it has sent.</summary>
internal sealed class PoolPlayer(string token, long best)
{
    public long Best = best;

    public string Token { get; } = token;
}
