namespace Quillmoor.Backend;

/// <summary>
/// Bulk-made players for load tests: user names <see cref="UsernamePrefix"/> plus a number,
/// all with one precomputed password hash (<see cref="Accounts.HashPassword"/>) and random
/// "HighScoreLog2" values drawn from <see cref="RandomSeed"/>. With <see cref="VerifiedHeadroom"/>,
/// each player also gets one finished verified game of its value plus the headroom (at most the
/// statistic's highest), so the statistic route accepts values up to it as it would after real
/// play. Those games carry no inputs: they stand in for played games in a load test's store and
/// are never ranked or replayed.
/// </summary>
public sealed record SeedRequest(int Count, string PasswordHash, int RandomSeed, string UsernamePrefix = "Seed", int? VerifiedHeadroom = null)
{
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("Count = ").Append(Count).Append(", RandomSeed = ").Append(RandomSeed).Append(", UsernamePrefix = ").Append(UsernamePrefix).Append(", VerifiedHeadroom = ").Append(VerifiedHeadroom);
        return true;
    }
}
