using System.Security.Cryptography.X509Certificates;

namespace Quillmoor.Server.Options;

/// <summary>
/// How one server run is set up, checked and ready to use. The connection string and the
/// certificate may hold secrets, so this type has no text form that shows them.
/// </summary>
internal sealed class ServerSettings
{
    public required string DataDir { get; init; }

    public IReadOnlyList<string> Urls { get; init; } = [ServerOptions.DefaultUrls];

    /// <summary>The PostgreSQL connection string, or null for the embedded database.</summary>
    public string? Postgres { get; init; }

    /// <summary>The Redis endpoint as HOST:PORT, or null for ranks kept in this process.</summary>
    public string? Redis { get; init; }

    /// <summary>The certificate for the https addresses, or null when every address is plain http.</summary>
    public X509Certificate2? Certificate { get; init; }

    public override string ToString() => $"data in {(Postgres is null ? DataDir : "PostgreSQL")}, listening on {string.Join(' ', Urls)}";
}
