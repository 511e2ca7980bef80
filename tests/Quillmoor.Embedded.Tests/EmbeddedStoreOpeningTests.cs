/*
 * Checks when the embedded backend touches its disk store: backend.db appears with the first
 * GetAsync, not with the constructor, and a backend already disposed refuses the request without
 * creating the file.
 */
using Platform.Sdk.Backend;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;

namespace Quillmoor.Embedded.Tests;

public sealed class EmbeddedStoreOpeningTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillmoor-embedded-").FullName;

    private string Store => Path.Combine(folder, "backend.db");

    [Fact]
    public async Task TheStoreIsOpenedByTheFirstRequestNotBefore()
    {
        var embedded = new EmbeddedGameBackend(folder);
        // Leaves time for an opening begun in the background to show itself as a file.
        await Task.Delay(300);
        Assert.False(File.Exists(Store));

        _ = await embedded.GetAsync(CancellationToken.None);

        Assert.True(File.Exists(Store));
        // Closed before the test class's Dispose deletes the folder that holds the store.
        await embedded.DisposeAsync();
    }

    [Fact]
    public async Task ARequestAfterClosingFailsAndOpensNothing()
    {
        var embedded = new EmbeddedGameBackend(folder);
        await embedded.DisposeAsync();

        var refused = await Assert.ThrowsAsync<BackendCallException>(() => embedded.GetAsync(CancellationToken.None));

        Assert.Equal(BackendErrorCode.ServiceUnavailable, refused.Code);
        Assert.False(File.Exists(Store));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
