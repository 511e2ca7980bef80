/*
 * Defines the server's settings table, which the command line, the help text and the settings
 * check all read. Each entry ties a switch and an environment variable to one configuration key,
 * built with nameof so that it follows the ServerSettings property it binds to. Default values
 * live in ServerSettings; apart from the listening address, the numbers and addresses in the
 * descriptions are plain text and must be changed along with them.
 */
namespace Quillmoor.Server.Options;

/// <summary>Every option the server accepts; each also reads from its environment variable.</summary>
internal static class ServerOptions
{
    /// <summary>The configuration section that the options fill in, bound to <see cref="ServerSettings"/>.</summary>
    public const string Section = "Server";

    /// <summary>
    /// Every variable of this prefix is configuration: the options' own variables below, and
    /// the others by their key, with "__" between its parts (QUILLMOOR_SERVER_RateLimits__SignInPerMinute).
    /// </summary>
    public const string VariablePrefix = "QUILLMOOR_SERVER_";

    /// <summary>The certificate's password comes only from the environment, so it never shows in a process list.</summary>
    public const string HttpsCertPasswordVariable = VariablePrefix + "HTTPS_CERT_PASSWORD";

    /// <summary>
    /// The password has no ServerOption, hence no switch, so ServerCommandLine maps its variable to
    /// this key by hand. Without that, the variable would become the key HTTPS_CERT_PASSWORD, which
    /// binds to nothing.
    /// </summary>
    public const string HttpsCertPasswordKey = Section + ":" + nameof(ServerSettings.HttpsCertPassword);

    /// <summary>
    /// Shared by the property's default, the help text and the validation messages, so the three
    /// cannot drift apart.
    /// </summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// The folder is created and test-written during validation even when PostgreSQL holds the
    /// data.
    /// </summary>
    public static readonly ServerOption DataDir = new(
        "data-dir",
        "DIR",
        VariablePrefix + "DATA_DIR",
        Section + ":" + nameof(ServerSettings.DataDir),
        "Keep the embedded database (backend.db) in DIR; made when missing.");

    /// <summary>
    /// Each address must be http or https with no path, query or user name; one bad entry refuses
    /// the whole list.
    /// </summary>
    public static readonly ServerOption Urls = new(
        "urls",
        "URLS",
        VariablePrefix + "URLS",
        Section + ":" + nameof(ServerSettings.Urls),
        $"Listen on these addresses, separated by ';' (default {DefaultUrls}).");

    /// <summary>
    /// Left out, the setting stays null and selects the embedded database; given empty on the
    /// command line, it is refused.
    /// </summary>
    public static readonly ServerOption Postgres = new(
        "postgres",
        "CONNECTION",
        VariablePrefix + "POSTGRES",
        Section + ":" + nameof(ServerSettings.Postgres),
        "Keep the data in PostgreSQL (an Npgsql connection string) instead of the embedded database.");

    /// <summary>
    /// The check splits at the last colon and wants a port from 1 to 65535, so "cache:6379" passes
    /// and "cache" does not.
    /// </summary>
    public static readonly ServerOption Redis = new(
        "redis",
        "HOST:PORT",
        VariablePrefix + "REDIS",
        Section + ":" + nameof(ServerSettings.Redis),
        "Share the leaderboard ranks with other server instances through this Redis.");

    /// <summary>
    /// Tied to Urls both ways: an https address without a certificate is refused, and so is a
    /// certificate without an https address.
    /// </summary>
    public static readonly ServerOption HttpsCert = new(
        "https-cert",
        "FILE",
        VariablePrefix + "HTTPS_CERT",
        Section + ":" + nameof(ServerSettings.HttpsCert),
        $"Serve the https addresses of --urls with this PFX certificate (its password in ${HttpsCertPasswordVariable}).");

    public static readonly ServerOption TicketsPerDay = new(
        "tickets-per-day",
        "N",
        VariablePrefix + "TICKETS_PER_DAY",
        Section + ":" + nameof(ServerSettings.TicketsPerDay),
        "Deal a player at most N games per UTC day (default 50).");

    public static readonly ServerOption TicketLifetimeDays = new(
        "ticket-lifetime-days",
        "DAYS",
        VariablePrefix + "TICKET_LIFETIME_DAYS",
        Section + ":" + nameof(ServerSettings.TicketLifetimeDays),
        "A dealt game must be started within DAYS days (default 14).");

    /// <summary>
    /// Validation accepts 1 to 10,000,000, so 0 is a mistake here and not a way to lift the cap.
    /// </summary>
    public static readonly ServerOption OpenGamesCap = new(
        "open-games",
        "N",
        VariablePrefix + "OPEN_GAMES",
        Section + ":" + nameof(ServerSettings.OpenGamesCap),
        "Keep at most N games being played in memory; the least recently played are let go to the store (default 8000).");

    public static readonly ServerOption MaxStartingDiamonds = new(
        "max-starting-diamonds",
        "N",
        VariablePrefix + "MAX_STARTING_DIAMONDS",
        Section + ":" + nameof(ServerSettings.MaxStartingDiamonds),
        "Refuse a dealt game that starts with more than N diamonds (default 20000).");

    /// <summary>
    /// Unlike most of the numbers, 0 has its own meaning here: it turns the console off.
    /// </summary>
    public static readonly ServerOption ConsolePort = new(
        "console-port",
        "PORT",
        VariablePrefix + "CONSOLE_PORT",
        Section + ":" + nameof(ServerSettings.ConsolePort),
        "Serve the operators' console on PORT (default 5081; 0 for no console).");

    /// <summary>
    /// Must parse as an IP address, so a host name such as localhost is refused, even when the port
    /// is 0.
    /// </summary>
    public static readonly ServerOption ConsoleAddress = new(
        "console-address",
        "ADDRESS",
        VariablePrefix + "CONSOLE_ADDRESS",
        Section + ":" + nameof(ServerSettings.ConsoleAddress),
        "The address the console listens on (default 127.0.0.1, this machine only).");

    /// <summary>
    /// A relative path is refused, and the file must exist, be readable and have an allowed size
    /// before the server starts.
    /// </summary>
    public static readonly ServerOption DailySecretFile = new(
        "daily-secret-file",
        "FILE",
        VariablePrefix + "DAILY_SECRET_FILE",
        Section + ":" + nameof(ServerSettings.DailySecretFile),
        "Make the day's seeds from the secret in FILE (an absolute path, 32 to 4096 bytes); without it one is made once and kept in the store.");

    public static readonly ServerOption MinFreeDiskMb = new(
        "min-free-disk-mb",
        "MB",
        VariablePrefix + "MIN_FREE_DISK_MB",
        Section + ":" + nameof(ServerSettings.MinFreeDiskMb),
        "Report not ready (/healthz 503) while the embedded database's disk has less than MB free (default 64).");

    public static readonly ServerOption TrustedProxies = new(
        "trusted-proxies",
        "ADDRESSES",
        VariablePrefix + "TRUSTED_PROXIES",
        Section + ":" + nameof(ServerSettings.TrustedProxies),
        "Believe X-Forwarded-For only from these reverse proxies: addresses or networks (10.0.0.0/8), separated by ','.");

    /// <summary>
    /// Accepts 1 to 3650; since today counts, 1 keeps today's events only.
    /// </summary>
    public static readonly ServerOption EventRetentionDays = new(
        "event-retention-days",
        "DAYS",
        VariablePrefix + "EVENT_RETENTION_DAYS",
        Section + ":" + nameof(ServerSettings.EventRetentionDays),
        "Keep the game's raw events for DAYS days, today included; older days are dropped whole, their counts kept (default 90).");

    /// <summary>The options whose value is a whole number.</summary>
    public static IReadOnlyList<ServerOption> Numbers { get; } = [TicketsPerDay, TicketLifetimeDays, OpenGamesCap, MaxStartingDiamonds, EventRetentionDays, ConsolePort, MinFreeDiskMb];

    /// <summary>
    /// Static initializers run in textual order, so this list and Numbers must stay below the
    /// fields they name, or they would hold nulls. A new option is parsed and shown in the help
    /// only once it is listed here; one with an int property belongs in Numbers too, or text such
    /// as "abc" fails in the binder without naming its switch or variable.
    /// </summary>
    public static IReadOnlyList<ServerOption> All { get; } = [DataDir, Urls, Postgres, Redis, HttpsCert, TicketsPerDay, TicketLifetimeDays, OpenGamesCap, MaxStartingDiamonds, EventRetentionDays, DailySecretFile, MinFreeDiskMb, TrustedProxies, ConsolePort, ConsoleAddress];
}
