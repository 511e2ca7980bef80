using System.Globalization;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Fernhollow;

/// <summary>
/// Base of the single-instance components: one slot per type in each world's registry, filled
/// when the component wakes. <see cref="Instance"/> answers from the world being run on the
/// calling thread; code that has its world at hand asks it directly with <see cref="In"/>. A
/// destroyed component, or one no longer on its world's canvas, counts as an empty slot.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    /// <summary>The registered component of the world being run, looked up among its running ones when the slot is empty; may be null.</summary>
    public static T? Instance => In(World.HasCurrent ? World.Current : null);

    /// <summary>The registered component of <paramref name="world"/>, looked up among its running ones when the slot is empty; may be null.</summary>
    public static T? In(World? world)
    {
        var found = world is null ? null : Usable(world);
        if (found is null && world is not null)
        {
            found = world.FindComponent<T>();
            world.SingleInstances.Set(typeof(T), found);
        }

        if (found is null)
        {
            (world?.Log ?? Platform.Device.Log.Current).Warning(string.Format(CultureInfo.InvariantCulture, "[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).FullName));
        }

        return found;
    }

    /// <summary>Whether the slot of the world being run is filled, without a lookup.</summary>
    public static bool Exists() => World.HasCurrent && ExistsIn(World.Current);

    /// <summary>Whether the slot of <paramref name="world"/> is filled, without a lookup.</summary>
    public static bool ExistsIn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Usable(world) is not null;
    }

    /// <summary>Registers this component in its world; refuses (with a warning) when another one holds the slot.</summary>
    public bool SetInstance()
    {
        var world = World;
        if (Usable(world) is { } held && held != this)
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).FullName);
            return false;
        }

        world.SingleInstances.Set(typeof(T), this);
        return true;
    }

    protected override void Awake() => SetInstance();

    // a component taken off the world's canvas no longer counts for it
    private static T? Usable(World world) =>
        world.SingleInstances.Get(typeof(T)) is T { IsDestroyed: false } c && c.Element.World == world ? c : null;
}
