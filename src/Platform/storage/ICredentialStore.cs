namespace Platform.Storage;

/// <summary>Protected storage of named secrets. Values are never logged.</summary>
public interface ICredentialStore
{
    string? Get(string name);

    void Set(string name, string value);

    bool Delete(string name);
}
