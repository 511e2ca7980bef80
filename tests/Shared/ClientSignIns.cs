using Platform.Sdk.Backend;
using Platform.Sdk.Social;

namespace Quillmoor.Tests.Shared;

/// <summary>
/// A player signing in from their guest, the same on every path to the server (HTTP, in this
/// process): the client sends the guest's session along, so the guest joins the signed-in
/// player on the first machine and on a second one, and signing out ends the session.
/// </summary>
public static class ClientSignIns
{
    private const string Password = "1234567890";

    public static async Task GuestsJoinTheSignedInPlayerAsync(Func<IBackendClient> client, ISocialNetworkClient social)
    {
        var ct = CancellationToken.None;
        var machine = client();
        var guest = await machine.RegisterAsync("Guest1000000001", Password, "g1@players.test", ct);
        await machine.SetObjectsAsync(guest, [new SetObject("PlayerData", "{\"Diamonds\":150}")], ct);
        var ann = await social.SignInAsync("NewcomerAnn", Password, true, ct);

        var account = await machine.LoginWithSocialAsync(ann.AccessToken, true, ct);

        Assert.NotEqual(guest.Id, account.Id);
        Assert.Equal("{\"Diamonds\":150}", (await machine.GetObjectsAsync(account, ct))["PlayerData"].EscapedDataObject);
        var gone = await Assert.ThrowsAsync<BackendCallException>(() => client().LoginAsync("Guest1000000001", Password, ct));
        Assert.Equal(Quillmoor.Contracts.BackendErrorCode.AccountNotFound, gone.Code);

        // a second machine's guest comes over the same way, into the same player
        var second = client();
        var secondGuest = await second.RegisterAsync("Guest1000000002", Password, "g2@players.test", ct);
        await second.SetObjectsAsync(secondGuest, [new SetObject("Backup", "{\"Lvl\":3}")], ct);
        var again = await second.LoginWithSocialAsync((await social.SignInAsync("NewcomerAnn", Password, false, ct)).AccessToken, false, ct);
        Assert.Equal(account.Id, again.Id);
        Assert.Equal(["Backup", "PlayerData"], (await second.GetObjectsAsync(again, ct)).Keys.Order(StringComparer.Ordinal));

        // signed out, the client holds no session; the other machine's own login goes on
        await second.SignOutAsync(ct);
        var signedOut = await Assert.ThrowsAsync<BackendCallException>(() => second.GetStatisticsAsync(ct));
        Assert.Equal(Quillmoor.Contracts.BackendErrorCode.NotAuthorized, signedOut.Code);
        await machine.GetStatisticsAsync(ct);
    }
}
