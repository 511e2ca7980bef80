namespace Platform.Device;

/// <summary>One entry of a thread's stack of scopes (see <see cref="ThreadScopes{T}"/>).</summary>
internal sealed class ScopeEntry<T>(T value, ScopeEntry<T>? below)
    where T : class
{
    public T Value { get; } = value;

    public ScopeEntry<T>? Below { get; } = below;

    public bool Left { get; set; }
}
