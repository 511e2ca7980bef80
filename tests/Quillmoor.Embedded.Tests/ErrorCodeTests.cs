/*
 * Runs the shared refusal and cheat cases against the embedded backend, each on a fresh backend in
 * a temporary folder. The cases and their checks live in ClientRefusals and ClientCheats; the
 * tests here only supply the clients.
 */
using Quillmoor.Server.Tests.Games;
using Quillmoor.Tests.Shared;
using Quillmoor.TestServers;

namespace Quillmoor.Embedded.Tests;

/// <summary>The embedded path, which players take by default: refusals carry the documented codes.</summary>
public sealed class ErrorCodeTests
{
    [Theory]
    [MemberData(nameof(ClientRefusals.Cases), MemberType = typeof(ClientRefusals))]
    public async Task ARefusalInProcessCarriesTheDocumentedCode(string refusal, string codeName)
    {
        using var folder = new TempFolder();
        var embedded = new EmbeddedGameBackend(folder.Path);
        await using (embedded)
        {
            // Passed as a factory, so every client made in a case works on this one backend and
            // its store. The inner block closes the backend before the temporary folder is
            // disposed.
            await ClientRefusals.RefusedAsDocumentedAsync(() => new EmbeddedBackendClient(embedded), refusal, codeName);
        }
    }

    [Theory]
    [MemberData(nameof(ClientCheats.Cases), MemberType = typeof(ClientCheats))]
    public async Task ACheatInProcessIsRefusedWithItsCodeAndNothingOfItIsRanked(string cheat, string codeName)
    {
        using var folder = new TempFolder();
        var embedded = new EmbeddedGameBackend(folder.Path);
        await using (embedded)
        {
            // Besides the clients, the cheat cases need honest play to start from, so the balance
            // and the method that plays are handed in.
            await ClientCheats.RefusedAsync(() => new EmbeddedBackendClient(embedded), HonestPlay.Balance, HonestPlay.PlayUntil, cheat, codeName);
        }
    }
}
