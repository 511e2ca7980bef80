namespace Quillmoor.Backend;

/// <summary>
/// Bulk-made players for load tests: user names <see cref="UsernamePrefix"/> plus a number,
/// all with one precomputed password hash (<see cref="Accounts.HashPassword"/>) and random
/// "HighScoreLog2" values drawn from <see cref="RandomSeed"/>.
/// </summary>
public sealed record SeedRequest(int Count, string PasswordHash, int RandomSeed, string UsernamePrefix = "Seed")
{
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("Count = ").Append(Count).Append(", RandomSeed = ").Append(RandomSeed).Append(", UsernamePrefix = ").Append(UsernamePrefix);
        return true;
    }
}
