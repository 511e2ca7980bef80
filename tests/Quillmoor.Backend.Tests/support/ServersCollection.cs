namespace Quillmoor.Backend.Tests;

/// <summary>The tests that share the run's PostgreSQL and Redis; they run one class at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ServersCollection : ICollectionFixture<ServersFixture>
{
    public const string Name = "servers";
}
