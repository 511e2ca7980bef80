namespace ServerLoad;

/// <summary>The calls the generator makes of the server, as the game's client makes them.</summary>
internal static class ServerApi
{
    /// <summary>Rows the leaderboard popup asks for around the player: its own entry.</summary>
    public const int AroundRows = 1;
}
