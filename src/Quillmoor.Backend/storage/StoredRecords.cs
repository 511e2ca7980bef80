namespace Quillmoor.Backend;

/// <summary>A player as registration writes it; keys are the lower-case forms that must be unique.</summary>
public sealed record NewPlayer(string? Username, string? UsernameKey, string? EmailKey, string? PasswordHash, string? DisplayName, long? SocialUserId, long CreatedAt);

/// <summary>What a password login needs of a player.</summary>
public sealed record PlayerCredentials(long PlayerId, string PasswordHash);

/// <summary>The stored parts of a player's profile; <see cref="SocialName"/> is the linked social user's name.</summary>
public sealed record StoredProfile(long PlayerId, string? Username, string? DisplayName, string? SocialName);

/// <summary>What a social sign-in needs of a social user.</summary>
public sealed record SocialCredentials(long UserId, string Name, string PasswordHash);

/// <summary>
/// A submitted value to keep when it beats the stored one. With <see cref="ProvenUpTo"/> set the
/// write counts only when a verified game of the player reached at least that value (the highest
/// of its call, so the values of one call stand or fall together); the store checks it in the
/// same statement that writes, so submits keep the order they reached the batch in. With
/// <see cref="RankedGame"/> set, a write that improves also marks that game as the player's ranked
/// one, in the same transaction, so a verified game's new best costs no write of its own.
/// </summary>
public readonly record struct SubmitWrite(long PlayerId, string Statistic, int Value, int? ProvenUpTo = null, string? RankedGame = null);

/// <summary>
/// The value kept after a submit and whether the submit replaced the one before;
/// <see cref="PlayerFound"/> is false (and nothing was written) when there is no such player.
/// <see cref="Unproven"/> is true (and nothing was written) when the write asked for a verified
/// game the player does not have; <see cref="Value"/> is then the best verified value (0 for none).
/// </summary>
public readonly record struct SubmitOutcome(int Value, long Sequence, bool Improved, bool PlayerFound = true, bool Unproven = false);

/// <summary>One stored value with the order in which it was reached.</summary>
public readonly record struct RankRow(long PlayerId, int Value, long Sequence);

public enum TokenKind
{
    Session = 1,
    Refresh = 2,
    Social = 3,
}

/// <summary>
/// A token as stored: only its hash, whose it is and until when; <see cref="Chain"/> names the
/// login a session or refresh token descends from, so a sign-out can end all of them.
/// </summary>
public sealed record StoredToken(string TokenHash, TokenKind Kind, long OwnerId, long ExpiresAt, string? Chain = null);

/// <summary>A token to store for an owner not known yet: a new player's first session.</summary>
public sealed record NewToken(string TokenHash, TokenKind Kind, long ExpiresAt, string? Chain = null);
