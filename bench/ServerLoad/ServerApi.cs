namespace ServerLoad;

/// <summary>The server's addresses and the requests the generator makes of it, as the game's client makes them.</summary>
internal static class ServerApi
{
    public const string Health = "/healthz";
    public const string Login = "/v1/login";
    public const string Register = "/v1/register";
    public const string Statistics = "/v1/statistics";
    public const string Statistic = "HighScoreLog2";

    /// <summary>Rows the leaderboard popup asks for around the player: its own entry.</summary>
    public const int AroundRows = 1;

    /// <summary>Rows the leaderboard popup asks for from the top.</summary>
    public const int TopRows = 100;

    public static readonly string Top = $"/v1/leaderboard?statisticName={Statistic}&maxResultsCount={TopRows}&startPosition=0";
    public static readonly string Around = $"/v1/leaderboard/around?statisticName={Statistic}&maxResultsCount={AroundRows}";
}
