namespace Platform.Hosting;

/// <summary>One thread's entry into a world: the entries form the thread's stack, and one left out of order is dropped once those above it are left too.</summary>
internal sealed class WorldEntry(World world, WorldEntry? below)
{
    public World World { get; } = world;

    public WorldEntry? Below { get; } = below;

    public bool Left { get; set; }
}
