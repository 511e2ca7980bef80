namespace ServerLoad;

/// <summary>The server's addresses and the requests the generator makes of it, as the game's client makes them.</summary>
internal static class ServerApi
{
    public const string Health = "/healthz";
    public const string Metrics = "/metrics";
    public const string Login = "/v1/accounts/login";
    public const string Register = "/v1/accounts/register";
    public const string Statistics = "/v1/players/me/statistics";
    public const string Statistic = "HighScoreLog2";
    public const string Games = "/v1/games";

    /// <summary>Inputs a game's batch carries: about what the game sends at a new record.</summary>
    public const int InputsPerBatch = 20;

    /// <summary>Rows the leaderboard popup asks for around the player: its own entry.</summary>
    public const int AroundRows = 1;

    /// <summary>Rows the leaderboard popup asks for from the top.</summary>
    public const int TopRows = 100;

    // the popup asks for every profile part a row can carry
    private const string Profile = "showDisplayName=true&showAvatarUrl=true&showLinkedAccounts=true";

    public static readonly string Top = $"/v1/leaderboards/{Statistic}?startPosition=0&maxResultsCount={TopRows}&{Profile}";
    public static string Inputs(string gameId) => $"{Games}/{gameId}/inputs";

    public static readonly string Around = $"/v1/leaderboards/{Statistic}/around-me?maxResultsCount={AroundRows}&{Profile}";
}
