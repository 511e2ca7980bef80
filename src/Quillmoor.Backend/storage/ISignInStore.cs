namespace Quillmoor.Backend;

/// <summary>
/// What sign-ins keep in the store, so that every instance on it sees the same: failed logins,
/// the chains of refresh tokens, and the joining of a guest into a signed-in player.
/// </summary>
public interface ISignInStore
{
    /// <summary>The failures of a name from one address and from every address, as counted now.</summary>
    Task<LoginFailures> GetLoginFailuresAsync(string nameKey, string address, CancellationToken cancellationToken);

    /// <summary>
    /// Counts one failure of the name from the address and from every address; a count whose
    /// last failure is older than its window starts again at one.
    /// </summary>
    Task RecordLoginFailureAsync(string nameKey, string address, long now, long addressWindowMs, long nameWindowMs, CancellationToken cancellationToken);

    /// <summary>A good login: forgets the failures of the name from that address and the name's own count.</summary>
    Task ClearLoginFailuresAsync(string nameKey, string address, CancellationToken cancellationToken);

    /// <summary>
    /// Uses a refresh token once. A token not used before is marked used and the sessions of its
    /// chain are removed; a used one presented again removes every token of its chain. The
    /// answer names the token hashes removed, so the caller can forget them at once.
    /// </summary>
    Task<RefreshUse> UseRefreshTokenAsync(string tokenHash, long now, CancellationToken cancellationToken);

    /// <summary>Removes every token of the chain of a session (or the session alone when it has none); the hashes removed.</summary>
    Task<IReadOnlyList<string>> RevokeChainOfSessionAsync(string sessionHash, CancellationToken cancellationToken);

    /// <summary>The id of the social user shown outside (a number that does not count up), or null when there is none.</summary>
    Task<long?> FindSocialUserByPublicIdAsync(long publicId, CancellationToken cancellationToken);

    /// <summary>The outside id and the name of a social user, or null when there is none.</summary>
    Task<(long PublicId, string Name)?> GetSocialUserAsync(long userId, CancellationToken cancellationToken);

    /// <summary>Sets the name shown outside and its case-folded key; false when there is no such player, and a key another player holds is refused as taken.</summary>
    Task<bool> SetDisplayNameAsync(long playerId, string displayName, string displayNameKey, CancellationToken cancellationToken);

    /// <summary>The user name of a password account with no social user; null for any other player or none.</summary>
    Task<string?> GetUsernameAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>
    /// Joins the guest into the player, in one transaction: each statistic keeps the better of
    /// the two (the earlier on a tie), the guest's games, events and objects the player has no
    /// object of that name of move over, and the guest's row and tokens are removed. The answer
    /// is the player's statistics as kept, and the token hashes removed.
    /// </summary>
    Task<GuestJoin> JoinGuestAsync(long guestId, long playerId, CancellationToken cancellationToken);
}

/// <summary>Failed logins of a name: from one address, and from every address.</summary>
public readonly record struct LoginFailures(int FromAddress, long AddressLastAt, int FromAll, long AllLastAt);

/// <summary>
/// The refresh token used (null when unknown or already used), whether it had been used
/// before, and the token hashes its use removed.
/// </summary>
public sealed record RefreshUse(StoredToken? Token, bool Reused, IReadOnlyList<string> Removed);

/// <summary>What joining a guest into a player kept: the player's rank rows, and the token hashes removed.</summary>
public sealed record GuestJoin(IReadOnlyList<(string Statistic, int Value, long Sequence)> Kept, IReadOnlyList<string> Removed);
