namespace Platform.Tests;

/// <summary>Tests that change the process's environment variables run alone, with no other test beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "process environment";
}
