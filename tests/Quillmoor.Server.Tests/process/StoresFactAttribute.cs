using Quillmoor.TestServers;

namespace Quillmoor.Server.Tests.Process;

/// <summary>A test that needs a throwaway PostgreSQL and Redis; skipped, saying why, where they cannot run.</summary>
public sealed class StoresFactAttribute : FactAttribute
{
    public StoresFactAttribute()
    {
        Skip = PostgresServer.MissingReason ?? RedisServer.MissingReason;
    }
}
