/*
 * Holds secrets in a dictionary that lasts only as long as the instance; each method locks that
 * dictionary, so threads can share one store.
 */
namespace Platform.Storage;

/// <summary>A credential store in memory, for the headless host.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> values = [];

    public string? Get(string name)
    {
        lock (values)
        {
            return values.TryGetValue(name, out var v) ? v : null;
        }
    }

    public bool Set(string name, string value)
    {
        lock (values)
        {
            values[name] = value;
            return true;
        }
    }

    public bool Delete(string name)
    {
        lock (values)
        {
            // False when the name is absent, so deleting the same name twice gives true, then
            // false.
            return values.Remove(name);
        }
    }
}
