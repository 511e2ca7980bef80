namespace Platform.Device;

/// <summary>
/// The calling thread's stack of entered values of one kind (the world it runs, the log it writes
/// to). An entry left out of order stays below until those above it are left too, and one left on
/// another thread (a host disposed there) is dropped the next time its own thread looks.
/// </summary>
internal static class ThreadScopes<T>
    where T : class
{
    [ThreadStatic]
    private static ScopeEntry<T>? top;

    /// <summary>The value the calling thread entered last and has not left; null when none.</summary>
    public static T? Current => Top?.Value;

    /// <summary>Enters <paramref name="value"/> on the calling thread; null when it is the current one already, which costs nothing.</summary>
    public static ScopeEntry<T>? Enter(T value)
    {
        if (ReferenceEquals(Top?.Value, value))
        {
            return null;
        }

        top = new ScopeEntry<T>(value, Top);
        return top;
    }

    public static void Leave(ScopeEntry<T> entry)
    {
        entry.Left = true;
        _ = Top;
    }

    private static ScopeEntry<T>? Top
    {
        get
        {
            while (top is { Left: true })
            {
                top = top.Below;
            }

            return top;
        }
    }
}
