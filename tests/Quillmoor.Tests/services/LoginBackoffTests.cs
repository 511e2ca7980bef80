/*
 * Checks the waits between login attempts, first on RetryBackoff alone with a fixed chance in
 * place of a random one, then through PlayFabManager with a backend that refuses each login while
 * the clock runs.
 */
using Platform.Sdk.Backend;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;

namespace Quillmoor.Tests.Services;

/// <summary>A login that keeps failing is tried again after a wait that doubles up to a minute, with a little chance in it.</summary>
public class LoginBackoffTests
{
    /// <summary>
    /// A chance of 0.5 leaves the wait as it is, 0 takes a fifth off and 1 adds a fifth. The limit
    /// holds twice: 60 s shortened gives 48, while 60 s lengthened would be 72 and is cut to 60.
    /// </summary>
    public static TheoryData<double, float[]> Waits() => new()
    {
        { 0.5, [1f, 2f, 4f, 8f, 16f, 32f, 60f, 60f] },
        { 0.0, [0.8f, 1.6f, 3.2f, 6.4f, 12.8f, 25.6f, 48f, 48f] },
        { 1.0, [1.2f, 2.4f, 4.8f, 9.6f, 19.2f, 38.4f, 60f, 60f] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void TheWaitDoublesFromASecondToAMinuteWithinAFifthEitherWay(double chance, float[] waits)
    {
        var backoff = new RetryBackoff(() => chance);

        var got = waits.Select(_ => backoff.NextDelay()).ToArray();

        Assert.Equal(waits, got, (a, b) => Math.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void ASuccessStartsTheWaitsOverFromOneSecond()
    {
        var backoff = new RetryBackoff(() => 0.5);
        backoff.NextDelay();
        backoff.NextDelay();

        backoff.Reset();

        Assert.Equal(1f, backoff.NextDelay());
    }

    [Fact]
    public void TheBackendLoginIsTriedAgainLessAndLessOften()
    {
        using var rig = new ServiceRig();
        var backend = rig.Services.AddComponent<PlayFabManager>();
        var sdk = new ScriptedBackend(rig.Host.World);
        backend.Provider = sdk;
        var tries = new List<double>();
        sdk.Fail = call =>
        {
            if (call.Name != "LoginWithPlayFab")
            {
                return null;
            }

            tries.Add(rig.Host.World.Clock.Time);
            return new BackendError("/Client/LoginWithPlayFab", BackendErrorCode.ServiceUnavailable, "busy");
        };

        backend.Init(false, "Guest1234567890", "1987654321", true);
        // Without chance the tries fall at 0, 1, 3, 7, 15, 31 and 63 s, which is seven. With the
        // longest waits the seventh would come at 75.6 s, leaving six.
        rig.Advance(64f);

        // 1, 2, 4, 8, 16 and 32 s apart, each within a fifth: six or seven tries in a minute instead of sixty
        Assert.InRange(tries.Count, 6, 7);
        var gaps = tries.Zip(tries.Skip(1), (a, b) => b - a).ToArray();
        for (var k = 0; k < gaps.Length; k++)
        {
            // The 0.05 s allows for a retry starting on a frame and not at the exact moment.
            Assert.InRange(gaps[k], (0.8 * Math.Pow(2, k)) - 0.05, (1.2 * Math.Pow(2, k)) + 0.05);
        }
    }
}
