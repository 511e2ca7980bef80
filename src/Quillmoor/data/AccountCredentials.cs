using System.Globalization;
using Platform.Storage;

/// <summary>
/// The backend accounts' passwords in protected storage. The current account's password is the
/// entry "PFPassword", kept with its name ("PFUsername"), and every account also has an entry
/// of its own ("PFPassword:" and the name), so a new account never overwrites the password of
/// one that a kept save file or another copy of the game may still use. A password found
/// without a name (an older build's) is set aside under a dated entry before it is replaced.
/// </summary>
internal sealed class AccountCredentials
{
    internal const string PasswordEntry = "PFPassword";
    internal const string UserNameEntry = "PFUsername";
    internal const string AccountPrefix = "PFPassword:";
    internal const string UnnamedPrefix = "PFPassword.unnamed-";

    private readonly ICredentialStore store;
    private readonly TimeProvider clock;

    internal AccountCredentials(ICredentialStore store, TimeProvider clock)
    {
        this.store = store;
        this.clock = clock;
    }

    /// <summary>Whether the store could not be read or written when it was last used.</summary>
    internal bool IsFailing => store.IsFailing;

    /// <summary>The name kept with the current password, for a record that lost its own.</summary>
    internal string? CurrentUserName => Read(UserNameEntry);

    /// <summary>The password of the named account, or null when none is kept for it.</summary>
    internal string? PasswordOf(string? userName)
    {
        if (userName is null)
        {
            return null;
        }

        if (Read(AccountPrefix + userName) is { } own)
        {
            return own;
        }

        var current = Read(UserNameEntry);
        return current is null || current == userName ? Read(PasswordEntry) : null;
    }

    /// <summary>Keeps the password as the named account's and the current one; false when the store could not keep it.</summary>
    internal bool Keep(string? userName, string password)
    {
        SetAsideCurrent(userName);
        if (userName is null)
        {
            return store.Set(PasswordEntry, password);
        }

        return store.Set(AccountPrefix + userName, password)
            && store.Set(UserNameEntry, userName)
            && store.Set(PasswordEntry, password);
    }

    /// <summary>
    /// Gives a password that an older build kept without a name to the account that uses it,
    /// so a later account cannot take its place; nothing happens to a store that names it.
    /// </summary>
    internal void Name(string userName, string password)
    {
        if (Read(UserNameEntry) is null && Read(PasswordEntry) == password)
        {
            Keep(userName, password);
        }
    }

    /// <summary>Forgets the named account's password; another account's stays.</summary>
    internal void Forget(string? userName)
    {
        if (userName is not null)
        {
            store.Delete(AccountPrefix + userName);
        }

        if (Read(UserNameEntry) == userName)
        {
            store.Delete(PasswordEntry);
            store.Delete(UserNameEntry);
        }
    }

    private void SetAsideCurrent(string? userName)
    {
        if (Read(PasswordEntry) is not { } current)
        {
            return;
        }

        var owner = Read(UserNameEntry);
        if (owner is not null && owner == userName)
        {
            return;
        }

        var entry = owner is null
            ? UnnamedPrefix + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
            : AccountPrefix + owner;
        if (Read(entry) is null)
        {
            store.Set(entry, current);
        }
    }

    private string? Read(string entry)
    {
        try
        {
            return store.Get(entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a store of another kind may throw; it then answers nothing, as the file store does
            return null;
        }
    }
}
