namespace Quillmoor.Backend;

/// <summary>
/// Failed logins, counted in the store so that every instance on it sees the same counts. A
/// name's failures from one address lock that address out of that name for a while; the name's
/// failures from every address only slow its password checks down, so nobody can lock another
/// player out by guessing at their name, and a guesser with many addresses still gets few
/// guesses a second. A refresh never passes here: a device that holds a valid refresh token
/// keeps its session whatever is guessed at its name.
/// </summary>
internal sealed class LoginThrottle
{
    /// <summary>The address of a caller that has none, such as the game's own backend in its process.</summary>
    public const string LocalAddress = "local";

    private readonly ISignInStore store;
    private readonly BackendOptions options;

    public LoginThrottle(ISignInStore store, BackendOptions options)
    {
        this.store = store;
        this.options = options;
    }

    /// <summary>
    /// Refuses with <see cref="BackendErrorCode.RateLimited"/> while the address is locked out of
    /// the name, and waits while the name is slowed down; answers the counts for <see cref="SucceededAsync"/>.
    /// </summary>
    public async Task<LoginFailures> BeforeCheckAsync(string nameKey, string? address, CancellationToken cancellationToken)
    {
        var failures = await store.GetLoginFailuresAsync(nameKey, Address(address), cancellationToken).ConfigureAwait(false);
        var now = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var limit = Math.Max(1, options.FailedLoginLimit);
        var lockedUntil = failures.AddressLastAt + (long)options.LockoutDuration.TotalMilliseconds;
        if (failures.FromAddress >= limit && lockedUntil > now)
        {
            throw new BackendException(BackendErrorCode.RateLimited, "Too many failed logins for this name from here; try again later.", TimeSpan.FromMilliseconds(lockedUntil - now));
        }

        if (SlowdownOf(failures, now) is { } wait)
        {
            await Task.Delay(wait, options.Clock, cancellationToken).ConfigureAwait(false);
        }

        return failures;
    }

    public Task FailedAsync(string nameKey, string? address) =>
        store.RecordLoginFailureAsync(
            nameKey,
            Address(address),
            options.Clock.GetUtcNow().ToUnixTimeMilliseconds(),
            (long)options.LockoutDuration.TotalMilliseconds,
            (long)options.LoginSlowdownWindow.TotalMilliseconds,
            CancellationToken.None);

    /// <summary>A good login forgets the counts it saw; one that saw none writes nothing.</summary>
    public Task SucceededAsync(string nameKey, string? address, LoginFailures seen) =>
        seen.FromAddress == 0 && seen.FromAll == 0 ? Task.CompletedTask : store.ClearLoginFailuresAsync(nameKey, Address(address), CancellationToken.None);

    /// <summary>The wait before a name's password check: doubling with each failure past the limit, up to the most.</summary>
    internal TimeSpan? SlowdownOf(LoginFailures failures, long now)
    {
        var past = failures.FromAll - Math.Max(1, options.FailedLoginLimit);
        if (past < 0 || failures.AllLastAt + (long)options.LoginSlowdownWindow.TotalMilliseconds <= now)
        {
            return null;
        }

        var wait = options.LoginSlowdownStep * Math.Pow(2, Math.Min(past, 20));
        return wait < options.LoginSlowdownMost ? wait : options.LoginSlowdownMost;
    }

    private static string Address(string? address) => string.IsNullOrWhiteSpace(address) ? LocalAddress : address;
}
