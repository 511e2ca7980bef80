using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Quillmoor.Backend;

/// <summary>
/// The framework's PBKDF2 password hasher behind a gate of a few cores: a burst of logins
/// queues here instead of taking every core from the reads.
/// </summary>
internal sealed class PasswordHashing : IDisposable
{
    private static readonly PasswordHasher<object> DefaultHasher = new();
    private static readonly object User = new();

    private readonly SemaphoreSlim gate;
    private readonly PasswordHasher<object> hasher;

    /// <summary>
    /// <paramref name="iterations"/> null takes the framework's count; a stored hash names its
    /// own count, so hashes of any count verify.
    /// </summary>
    public PasswordHashing(int concurrency, int? iterations = null)
    {
        gate = new SemaphoreSlim(Math.Max(1, concurrency));
        hasher = iterations is { } count
            ? new PasswordHasher<object>(Options.Create(new PasswordHasherOptions { IterationCount = count }))
            : DefaultHasher;
    }

    public static string HashNow(string password) => DefaultHasher.HashPassword(User, password);

    public async Task<string> HashAsync(string password, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return hasher.HashPassword(User, password);
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<bool> VerifyAsync(string hash, string password, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return hasher.VerifyHashedPassword(User, hash, password) != PasswordVerificationResult.Failed;
        }
        catch (FormatException)
        {
            // a damaged stored hash matches nothing
            return false;
        }
        finally
        {
            gate.Release();
        }
    }

    public void Dispose() => gate.Dispose();
}
