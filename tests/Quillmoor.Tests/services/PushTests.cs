/*
 * Checks that push messaging reports tokens and messages in the log without revealing the token,
 * first with the local provider and then with a fake that calls back from another thread.
 */
using Platform.Sdk.Push;

namespace Quillmoor.Tests.Services;

public class PushTests
{
    [Fact]
    public void TheLocalTokenIsIssuedOnceAndNeverWrittenAnywhere()
    {
        using var rig = new ServiceRig();

        rig.Firebase.InitMessaging();
        // The second call must not issue another token; the single log line and the single journal
        // entry below prove it.
        rig.Firebase.InitMessaging();
        rig.WaitIdle();

        var token = rig.Host.World.Credentials.Get(LocalPushProvider.TokenCredential);
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Equal(1, rig.Log.Count("Received a push registration token"));
        var issued = Assert.Single(Journal.Read(rig.Host.World.Files, LocalPushProvider.EventsFile));
        Assert.Equal(("push", "token_issued", 0), (issued.Service, issued.Name, issued.Parameters.Count));
        Secrets.AssertNowhere(rig, token!);
    }

    [Fact]
    public void MessagesFromAnyThreadAreLoggedWithTheirSenderAndTokensWithoutThemselves()
    {
        using var rig = new ServiceRig();
        var sdk = new FakePushProvider();
        // The fake has to be in place before InitMessaging, or its events would have no
        // subscriber.
        rig.Firebase.Messaging = sdk;
        rig.Firebase.InitMessaging();

        sdk.DeliverToken("tok-3f9a1c");
        sdk.DeliverMessage("sender-42");

        // Each delivery joins its thread before returning, so the log can be read without running
        // a frame.
        Assert.True(rig.Log.Has("Received a push registration token"));
        Assert.True(rig.Log.Has("Received a new message from: sender-42"));
        Secrets.AssertNowhere(rig, "tok-3f9a1c");
    }
}
