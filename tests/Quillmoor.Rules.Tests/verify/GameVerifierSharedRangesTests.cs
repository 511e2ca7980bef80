namespace Quillmoor.Rules.Tests.Verify;

/// <summary>
/// Verifiers that draw from one range table read once, as the server's open games do: they play
/// every game as a verifier with its own copy would, side by side on many threads, and a table
/// read from another text than the balance's is never taken.
/// </summary>
public class GameVerifierSharedRangesTests
{
    [Fact]
    public void GamesOnOneSharedTablePlayAlikeOnManyThreadsAsOnTablesOfTheirOwn()
    {
        var shared = BlocksRangeTable.Read(VerifiedPlay.Balance.BlocksRangeText, SilentRulesLog.Instance);
        var seeds = Enumerable.Range(1, 48).Select(k => (ulong)k * 7_919_001UL).ToArray();
        var alone = new string[seeds.Length];
        var together = new string[seeds.Length];
        Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, k =>
        {
            var own = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, seeds[k]);
            var inputs = VerifiedPlay.PlayUntil(own, _ => false, firstColumn: k % 5);
            alone[k] = VerifiedPlay.State(own);

            // a refused batch rewinds the game: the shared table serves the replay of its start too
            var sharing = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, seeds[k], shared);
            Assert.False(sharing.Append(inputs[..(inputs.Count / 2)]).IsRefused);
            Assert.True(sharing.Append([.. inputs[(inputs.Count / 2)..], GameInput.Drop(0, long.MaxValue)]).IsRefused);
            Assert.False(sharing.Append(inputs[(inputs.Count / 2)..]).IsRefused);
            together[k] = VerifiedPlay.State(sharing);

            var resumed = GameVerifier.FromPackedInputs(VerifiedPlay.Balance, VerifiedPlay.Rules, seeds[k], sharing.PackInputs(0), shared);
            Assert.Equal(together[k], VerifiedPlay.State(resumed));
            Assert.Same(shared, resumed.Ranges);
        });

        Assert.Equal(alone, together);
        Assert.True(together.Distinct().Count() > seeds.Length / 2, "the seeds should deal different games");
    }

    [Fact]
    public void ATableReadFromAnotherTextIsRefused()
    {
        var other = VerifiedPlay.Balance.BlocksRangeText.Replace("\"finish\": 6", "\"finish\": 5", StringComparison.Ordinal);
        Assert.NotEqual(VerifiedPlay.Balance.BlocksRangeText, other);
        var table = BlocksRangeTable.Read(other, SilentRulesLog.Instance);

        var error = Assert.Throws<ArgumentException>(() => new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, 5, table));
        Assert.Equal("ranges", error.ParamName);

        // the same text in another string is the same table
        var copy = BlocksRangeTable.Read(new string(VerifiedPlay.Balance.BlocksRangeText.AsSpan()), SilentRulesLog.Instance);
        Assert.Same(copy, new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, 5, copy).Ranges);
    }
}
