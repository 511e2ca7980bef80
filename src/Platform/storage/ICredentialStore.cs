namespace Platform.Storage;

/// <summary>Protected storage of named secrets. Values are never logged.</summary>
public interface ICredentialStore
{
    /// <summary>The stored value, or null when there is none or the store cannot be read.</summary>
    string? Get(string name);

    /// <summary>Stores the value; false when it could not be kept (the store says why in the log).</summary>
    bool Set(string name, string value);

    /// <summary>True when an entry was there and is gone.</summary>
    bool Delete(string name);

    /// <summary>Whether the store could not be read or written the last time it was used, so what it should keep may be lost.</summary>
    bool IsFailing => false;
}
