using Quillmoor.Tests.Shared;
using Quillmoor.TestServers;

namespace Quillmoor.Embedded.Tests;

/// <summary>The embedded path: a guest signing in joins the signed-in player through the same backend code as the server's.</summary>
public sealed class SignInTests
{
    [Fact]
    public async Task AGuestSigningInInProcessJoinsTheSignedInPlayer()
    {
        using var folder = new TempFolder();
        var embedded = new EmbeddedGameBackend(folder.Path);
        await using (embedded)
        {
            await ClientSignIns.GuestsJoinTheSignedInPlayerAsync(() => new EmbeddedBackendClient(embedded), new EmbeddedSocialClient(embedded));
        }
    }
}
