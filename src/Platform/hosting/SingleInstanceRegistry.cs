using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// A world's slots of single-instance components, one per type. Used on the world's game thread
/// only, like the components themselves.
/// </summary>
public sealed class SingleInstanceRegistry
{
    private readonly Dictionary<Type, Component> slots = [];

    /// <summary>The component in the slot of the type, or null when it is empty.</summary>
    public Component? Get(Type type) => slots.GetValueOrDefault(type);

    /// <summary>Fills the slot of the type, or empties it with null.</summary>
    public void Set(Type type, Component? component)
    {
        if (component is null)
        {
            slots.Remove(type);
        }
        else
        {
            slots[type] = component;
        }
    }
}
