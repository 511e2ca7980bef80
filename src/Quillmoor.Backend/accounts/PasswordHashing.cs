using Microsoft.AspNetCore.Identity;

namespace Quillmoor.Backend;

/// <summary>
/// The framework's PBKDF2 password hasher behind a gate of a few cores: a burst of logins
/// queues here instead of taking every core from the reads.
/// </summary>
internal sealed class PasswordHashing : IDisposable
{
    private static readonly PasswordHasher<object> Hasher = new();
    private static readonly object User = new();

    private readonly SemaphoreSlim gate;

    public PasswordHashing(int concurrency)
    {
        gate = new SemaphoreSlim(Math.Max(1, concurrency));
    }

    public static string HashNow(string password) => Hasher.HashPassword(User, password);

    public async Task<string> HashAsync(string password, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return HashNow(password);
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
            return Hasher.VerifyHashedPassword(User, hash, password) != PasswordVerificationResult.Failed;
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
