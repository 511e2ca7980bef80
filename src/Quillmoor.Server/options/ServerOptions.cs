/*
 * Holds the server's command-line options as shared records, each pairing a switch with its
 * environment variable. SettingsReader looks up the given values with these same records as
 * dictionary keys and quotes their switches in its messages.
 */
namespace Quillmoor.Server.Options;

/// <summary>Every option the server accepts; each also reads from its environment variable.</summary>
internal static class ServerOptions
{
    /// <summary>The certificate's password comes only from the environment, so it never shows in a process list.</summary>
    public const string HttpsCertPasswordVariable = "QUILLMOOR_SERVER_HTTPS_CERT_PASSWORD";

    /// <summary>
    /// Loopback and plain http, so a run with no options needs no certificate; SettingsReader falls
    /// back to it when no addresses are given.
    /// </summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public static readonly ServerOption DataDir = new(
        "data-dir",
        "DIR",
        "QUILLMOOR_SERVER_DATA_DIR",
        "Keep the embedded database (backend.db) in DIR; made when missing.");

    public static readonly ServerOption Urls = new(
        "urls",
        "URLS",
        "QUILLMOOR_SERVER_URLS",
        $"Listen on these addresses, separated by ';' (default {DefaultUrls}).");

    public static readonly ServerOption Postgres = new(
        "postgres",
        "CONNECTION",
        "QUILLMOOR_SERVER_POSTGRES",
        "Keep the data in PostgreSQL (an Npgsql connection string) instead of the embedded database.");

    public static readonly ServerOption Redis = new(
        "redis",
        "HOST:PORT",
        "QUILLMOOR_SERVER_REDIS",
        "Share the leaderboard ranks with other server instances through this Redis.");

    public static readonly ServerOption HttpsCert = new(
        "https-cert",
        "FILE",
        "QUILLMOOR_SERVER_HTTPS_CERT",
        $"Serve the https addresses of --urls with this PFX certificate (its password in ${HttpsCertPasswordVariable}).");

    /// <summary>
    /// Must stay below the option fields: static initialisers run from top to bottom, so placed
    /// above them the list would hold nulls.
    /// </summary>
    public static IReadOnlyList<ServerOption> All { get; } = [DataDir, Urls, Postgres, Redis, HttpsCert];
}
