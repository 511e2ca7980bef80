using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Fernhollow;

/// <summary>
/// Base of the single-instance components: one registry slot per type, filled when the
/// component wakes. A destroyed component, or one left behind by a world that no longer
/// runs, counts as an empty slot.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    private static T? instance;

    /// <summary>The registered component, looked up among the running ones when the slot is empty; may be null.</summary>
    public static T? Instance
    {
        get
        {
            if (!IsUsable(instance))
            {
                instance = World.HasCurrent ? World.Current.FindComponent<T>() : null;
            }

            if (!IsUsable(instance))
            {
                instance = null;
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).FullName));
            }

            return instance;
        }
    }

    /// <summary>Whether the slot is filled, without a lookup.</summary>
    public static bool Exists() => IsUsable(instance);

    /// <summary>Registers this component; refuses (with a warning) when another one holds the slot.</summary>
    public bool SetInstance()
    {
        if (IsUsable(instance) && instance != this)
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }

        instance = (T)this;
        return true;
    }

    protected override void Awake() => SetInstance();

    private static bool IsUsable(T? c) =>
        c is not null && !c.IsDestroyed && World.HasCurrent && c.Element.World == World.Current;
}
