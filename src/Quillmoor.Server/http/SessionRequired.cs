namespace Quillmoor.Server.Http;

/// <summary>Marks an endpoint that only a logged-in player may call.</summary>
internal sealed class SessionRequired
{
    public static SessionRequired Instance { get; } = new();

    private SessionRequired()
    {
    }
}
