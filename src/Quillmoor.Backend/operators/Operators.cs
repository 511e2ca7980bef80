using System.Globalization;
using System.Text;

namespace Quillmoor.Backend;

/// <summary>
/// The console's operators, apart from the players: added from the server's command line, signed
/// in with a password hashed as players' are, and every change they make kept in the audit log.
/// </summary>
public sealed class Operators
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 32;
    public const int MinPasswordLength = 10;
    public const int MaxPasswordLength = 200;

    /// <summary>An audit page never holds more rows than this.</summary>
    public const int MaxAuditPage = 200;

    // operators' names are counted apart from players' names: a player called like an operator locks nobody out
    private const string ThrottleKeyPrefix = "operator:";

    private readonly BackendCore core;
    private readonly LoginThrottle throttle;

    internal Operators(BackendCore core)
    {
        this.core = core;
        throttle = new LoginThrottle(core.Store, core.Options);
    }

    /// <summary>Adds an operator, or gives an existing one of that name the new role and password.</summary>
    public async Task<OperatorAccount> AddAsync(string name, OperatorRole role, string password, CancellationToken cancellationToken = default)
    {
        var key = CheckName(name);
        if (password.Length is < MinPasswordLength or > MaxPasswordLength)
        {
            throw new BackendException(BackendErrorCode.InvalidParams, $"An operator's password has {MinPasswordLength} to {MaxPasswordLength} characters.");
        }

        if (!Enum.IsDefined(role))
        {
            throw new BackendException(BackendErrorCode.InvalidParams, "That is not a role.");
        }

        var hash = await core.Hashing.HashAsync(password, cancellationToken).ConfigureAwait(false);
        var now = core.Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var stored = await core.Store.UpsertOperatorAsync(name.Trim(), key, role, hash, now, cancellationToken).ConfigureAwait(false);
        return new OperatorAccount(stored.Id, stored.Name, stored.Role, stored.CreatedAt);
    }

    /// <summary>
    /// The operator whose name and password these are. Failures count per name and address: after
    /// a run of them that pair waits, and nobody else is locked out of the name.
    /// </summary>
    public async Task<OperatorAccount> SignInAsync(string name, string password, string address, CancellationToken cancellationToken = default)
    {
        var key = NameKey(name);
        var throttleKey = ThrottleKeyPrefix + key;
        var seen = await throttle.BeforeCheckAsync(throttleKey, address, cancellationToken).ConfigureAwait(false);
        var stored = key.Length is >= MinNameLength and <= MaxNameLength && password.Length <= MaxPasswordLength
            ? await core.Store.FindOperatorAsync(key, cancellationToken).ConfigureAwait(false)
            : null;
        if (stored is null || !await core.Hashing.VerifyAsync(stored.PasswordHash, password, cancellationToken).ConfigureAwait(false))
        {
            await throttle.FailedAsync(throttleKey, address).ConfigureAwait(false);
            throw new BackendException(BackendErrorCode.InvalidUsernameOrPassword, "That name and password do not match an operator.");
        }

        await throttle.SucceededAsync(throttleKey, address, seen).ConfigureAwait(false);
        return new OperatorAccount(stored.Id, stored.Name, stored.Role, stored.CreatedAt);
    }

    /// <summary>The operator as now stored (a removed or changed one ends their console session), or null.</summary>
    public async Task<OperatorAccount?> FindAsync(string name, CancellationToken cancellationToken = default) =>
        await core.Store.FindOperatorAsync(NameKey(name), cancellationToken).ConfigureAwait(false) is { } stored
            ? new OperatorAccount(stored.Id, stored.Name, stored.Role, stored.CreatedAt)
            : null;

    public Task<IReadOnlyList<OperatorAccount>> ListAsync(CancellationToken cancellationToken = default) =>
        core.Store.ListOperatorsAsync(cancellationToken);

    /// <summary>Keeps a change an operator made.</summary>
    public Task RecordAsync(string operatorName, string action, string target, string? before, string? after, CancellationToken cancellationToken = default) =>
        core.Store.AppendAuditAsync(
            new AuditEntry(0, core.Options.Clock.GetUtcNow().ToUnixTimeMilliseconds(), operatorName, action, target, before, after),
            cancellationToken);

    /// <summary>The newest changes first, <paramref name="count"/> (at most <see cref="MaxAuditPage"/>) of them before the entry <paramref name="beforeId"/>.</summary>
    public Task<IReadOnlyList<AuditEntry>> AuditAsync(long? beforeId, int count, CancellationToken cancellationToken = default) =>
        core.Store.ReadAuditAsync(beforeId, Math.Clamp(count, 1, MaxAuditPage), cancellationToken);

    private static string CheckName(string name)
    {
        var key = NameKey(name);
        if (key.Length is < MinNameLength or > MaxNameLength || !key.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '-' or '_'))
        {
            throw new BackendException(BackendErrorCode.InvalidParams, $"An operator's name has {MinNameLength} to {MaxNameLength} letters, digits, '.', '-' or '_'.");
        }

        return key;
    }

    private static string NameKey(string name) => name.Trim().Normalize(NormalizationForm.FormKC).ToLower(CultureInfo.InvariantCulture);
}
