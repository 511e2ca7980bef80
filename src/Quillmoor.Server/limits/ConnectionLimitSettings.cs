namespace Quillmoor.Server.Limits;

/// <summary>
/// What the listener lets connections hold, so that a flood of slow clients is shed while the
/// health check and honest players are answered, and memory stays bounded. Set through
/// configuration (QUILLMOOR_SERVER_Connections__MaxPerAddress and so on); each is checked at
/// start by <see cref="ConnectionLimitValidation"/>.
/// </summary>
public sealed class ConnectionLimitSettings
{
    public const string Section = "Connections";

    /// <summary>Open connections in all; past it a new one is closed at once. Keep it below the process's limit of open files.</summary>
    public int MaxConnections { get; set; } = 10_000;

    /// <summary>Open connections from one client address; trusted proxies are not held to it.</summary>
    public int MaxPerAddress { get; set; } = 64;

    /// <summary>Seconds a client has to send a request's headers.</summary>
    public int HeadersTimeoutSeconds { get; set; } = 10;

    /// <summary>Seconds an idle connection is kept open between requests.</summary>
    public int KeepAliveSeconds { get; set; } = 30;

    /// <summary>The slowest a request body may come, after a grace of 5 s, in bytes a second.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>The slowest a client may read an answer, after a grace of 5 s, in bytes a second.</summary>
    public int MinResponseBytesPerSecond { get; set; } = 240;
}
