/*
 * Checks how the backend component behaves when no server can be reached. Each test adds a
 * PlayFabManager to a ServiceRig, calls Init with the guest name and password, moves the rig's
 * time forward by hand and reads the outcome from the recorded log. The last argument of Init
 * picks the path: with true the log shows login attempts that are repeated after a failure, with
 * false it shows one registration error and no login.
 */
namespace Quillmoor.Tests.Services;

public class BackendOfflineTests
{
    private const string User = "Guest1234567890";
    private const string Pass = "1987654321";

    [Fact]
    public void TheGuestLoginIsRetriedLessAndLessOftenWhileOffline()
    {
        using var rig = new ServiceRig();
        var backend = rig.Services.AddComponent<PlayFabManager>();

        backend.Init(false, User, Pass, true);
        Assert.False(rig.Log.Has("Play Fab loggin failedConnectionError"));
        rig.Advance(20f);

        // waits of 1, 2, 4 and 8 s, each within a fifth either way
        var attempts = rig.Log.Lines.Where(l => l.Message == "Login " + User).Select(l => l.Time).ToList();
        // Nominal starts are 0, 1, 3, 7 and 15 s. Even with every wait a fifth longer the fifth
        // falls at 18 s, and with every wait a fifth shorter the sixth falls at 24.8 s, so 20 s
        // always holds five.
        Assert.Equal(5, attempts.Count);
        var gaps = attempts.Zip(attempts.Skip(1), (a, b) => b - a).ToList();
        // Gap k is nominally 1 << k seconds. For k = 3 that allows 6.4 to about 9.64 s, the last
        // 2.5/60 s being slack for whole frames.
        Assert.All(Enumerable.Range(0, gaps.Count), k => Assert.InRange(gaps[k], 0.8 * (1 << k), (1.2 * (1 << k)) + (2.5 / 60)));
        // The fifth attempt's failure may not have been logged yet when the time runs out.
        Assert.InRange(rig.Log.Count("Play Fab loggin failedConnectionError"), attempts.Count - 1, attempts.Count);
        Assert.False(backend.IsPlayFabClientloggedIn());
        Secrets.AssertNowhere(rig, Pass);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRetryStopsCleanlyWhenTheAppStops(bool answerInFlight)
    {
        using var rig = new ServiceRig();
        var backend = rig.Services.AddComponent<PlayFabManager>();
        backend.Init(false, User, Pass, true);
        // Without an answer in flight, one step delivers the failure and leaves the retry as the
        // single pending call.
        if (!answerInFlight)
        {
            rig.Host.Step();
            Assert.Equal(1, rig.Host.World.Scheduler.PendingCalls);
        }

        var before = rig.Log.Lines.Count;
        rig.Services.Destroy();
        rig.Advance(3f);

        Assert.Equal(before, rig.Log.Lines.Count);
        Assert.Equal(0, rig.Host.World.Scheduler.PendingCalls);
    }

    [Fact]
    public void AFailedRegistrationIsLoggedAndNotRetried()
    {
        using var rig = new ServiceRig();
        var backend = rig.Services.AddComponent<PlayFabManager>();

        backend.Init(false, User, Pass, false);
        rig.Advance(3f);

        Assert.Equal(1, rig.Log.Count("OnErrorPlayFabRegisterCallback Cannot reach the backend: this build plays offline"));
        Assert.False(rig.Log.Has("Login " + User));
    }

    [Fact]
    public void RequestsThatNeedALoginSayWhyAndNeverCallBack()
    {
        using var rig = new ServiceRig();
        var backend = rig.Services.AddComponent<PlayFabManager>();
        backend.Init(false, User, Pass, true);
        var answers = 0;

        // the first login's failure: until the retry, no login is in flight to wait for
        rig.Host.Step();
        backend.GetLeaderboard(HighScoreStatistic.Name, 100, _ => answers++);
        backend.GetLeaderboardAroundPlayer(HighScoreStatistic.Name, 1, _ => answers++);
        backend.UpdatePlayFabDisplayUserName(User);
        rig.Advance(1f);

        Assert.Equal(0, answers);
        Assert.True(rig.Log.Has("GetLeaderboard => Not logged on PlayFab!"));
        Assert.True(rig.Log.Has("GetLeaderboardAroundPlayer => Not logged on PlayFab!"));
        Assert.True(rig.Log.Has("UpdatePlayFabDisplayUserName => Not logged on PlayFab!"));
    }
}
