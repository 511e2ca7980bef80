namespace Quillmoor.Backend.Tests;

/// <summary>One test's own store: its options, and a way to look at its tables directly.</summary>
public interface IStoreFactory : IAsyncDisposable
{
    Task<BackendOptions> OptionsAsync();

    Task<object?> ScalarAsync(string sql, params (string Name, object Value)[] parameters);
}
