using Quillmoor.TestServers;

namespace Quillmoor.Server.Tests.Process;

/// <summary>A test that needs a throwaway PostgreSQL, Redis and nginx; skipped, saying why, where they cannot run.</summary>
public sealed class ProxyFactAttribute : FactAttribute
{
    public ProxyFactAttribute()
    {
        Skip = PostgresServer.MissingReason ?? RedisServer.MissingReason ?? NginxServer.MissingReason;
    }
}
