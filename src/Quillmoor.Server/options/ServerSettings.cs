namespace Quillmoor.Server.Options;

/// <summary>
/// How one server run is set up: the <see cref="ServerOptions.Section"/> section of the
/// configuration, bound by the framework and checked by <see cref="ServerSettingsValidation"/>
/// before anything opens. The connection string and the certificate's password may hold
/// secrets, so the text form of this type shows neither.
/// </summary>
internal sealed class ServerSettings
{
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>The addresses to listen on, separated by ';'.</summary>
    public string Urls { get; set; } = ServerOptions.DefaultUrls;

    /// <summary>The PostgreSQL connection string, or null for the embedded database.</summary>
    public string? Postgres { get; set; }

    /// <summary>The Redis endpoint as HOST:PORT, or null for ranks kept in this process.</summary>
    public string? Redis { get; set; }

    /// <summary>The PFX certificate file for the https addresses, or null when every address is plain http.</summary>
    public string? HttpsCert { get; set; }

    public string? HttpsCertPassword { get; set; }

    /// <summary>The reverse proxies whose forwarded client address is believed, separated by ';' or ','; none when empty.</summary>
    public string? TrustedProxies { get; set; }

    /// <summary>How many games a player is dealt per UTC day at most.</summary>
    public int TicketsPerDay { get; set; } = 50;

    /// <summary>How many days a dealt game may wait to be started.</summary>
    public int TicketLifetimeDays { get; set; } = 14;

    /// <summary>How many games being played are kept in memory at most.</summary>
    public int OpenGamesCap { get; set; } = 8_000;

    /// <summary>Free space, in MB, that the embedded database's disk keeps in reserve; under it the server is not ready.</summary>
    public int MinFreeDiskMb { get; set; } = 64;

    /// <summary>The most diamonds a dealt game may start with.</summary>
    public int MaxStartingDiamonds { get; set; } = 20_000;

    /// <summary>The operators' console's port, 0 for none.</summary>
    public int ConsolePort { get; set; } = 5081;

    /// <summary>The console's address: this machine only unless the operator says otherwise.</summary>
    public string ConsoleAddress { get; set; } = "127.0.0.1";

    /// <summary>The file of the secret the day's seeds are made from, or null for one kept in the store.</summary>
    public string? DailySecretFile { get; set; }

    /// <summary>How many days of the game's raw events are kept.</summary>
    public int EventRetentionDays { get; set; } = 90;

    public IReadOnlyList<string> Addresses() => Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"data in {(Postgres is null ? DataDir : "PostgreSQL")}, listening on {string.Join(' ', Addresses())}";

    private static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Quillmoor", "server");
}
