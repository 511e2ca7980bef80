/*
 * Checks which component SingletonComponent treats as the instance as components are added,
 * refused and destroyed and as worlds change. Registration belongs to a world: Keeper.Instance
 * answers for the world current on the thread, while Keeper.In asks a given world. Exists only
 * reports on the registered component, whereas reading Instance can also find and register a live
 * one, so the order of the assertions matters.
 */
using Fernhollow;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Util;

public class SingletonComponentTests
{
    private sealed class Keeper : SingletonComponent<Keeper>
    {
    }

    /// <summary>
    /// The type is written as .NET's full name with a plus sign before the nested class, so
    /// renaming or moving Keeper means changing this text.
    /// </summary>
    private const string NullWarning = "[SingletonComponent] Returning null instance for component of type Quillmoor.Tests.Util.SingletonComponentTests+Keeper.";

    [Fact]
    public void InstanceWithoutALiveComponentWarnsOnEveryCallAndIsNullUntilOneExists()
    {
        using var host = new HeadlessHost();

        Assert.Null(Keeper.Instance);
        Assert.Null(Keeper.Instance);
        Assert.Equal(2, host.LogLines.Lines.Count(l => l == (LogLevel.Warning, NullWarning)));
        Assert.False(Keeper.Exists());

        var keeper = new Element("keeper").AddComponent<Keeper>();
        keeper.Element.SetParent(host.Root);

        Assert.True(Keeper.Exists());
        Assert.Same(keeper, Keeper.Instance);
    }

    [Fact]
    public void ASecondComponentIsRefusedAndTheFirstStaysRegistered()
    {
        using var host = new HeadlessHost();
        var first = host.Root.AddChild("first").AddComponent<Keeper>();

        var second = host.Root.AddChild("second").AddComponent<Keeper>();

        Assert.True(host.LogLines.Contains("[SingletonComponent] Instance already set for type Quillmoor.Tests.Util.SingletonComponentTests+Keeper", LogLevel.Warning));
        Assert.Same(first, Keeper.Instance);
        // The refused component stays on its element but cannot take the place over, while
        // repeating the call on the registered one succeeds.
        Assert.False(second.SetInstance());
        Assert.True(first.SetInstance());
    }

    [Fact]
    public void ADestroyedComponentCountsAsEmptyAndALiveOneIsFoundInstead()
    {
        using var host = new HeadlessHost();
        var first = host.Root.AddChild("first").AddComponent<Keeper>();
        var second = host.Root.AddChild("second").AddComponent<Keeper>();

        first.Element.Destroy();

        // The second component is alive but was refused when added, so nothing is registered once
        // the first is gone. Reading Instance on the next line finds and registers it, which is
        // why Exists then turns true; swapping these lines would break the test.
        Assert.False(Keeper.Exists());
        Assert.Same(second, Keeper.Instance);
        Assert.True(Keeper.Exists());
    }

    [Fact]
    public void AComponentOfAnEarlierWorldIsNotTheInstanceOfTheNextOne()
    {
        using (var earlier = new HeadlessHost())
        {
            earlier.Root.AddChild("keeper").AddComponent<Keeper>();
        }

        // The earlier host has been disposed without its keeper being destroyed by hand, so a
        // registration that outlived its world would show up here.
        using var host = new HeadlessHost();
        Assert.False(Keeper.Exists());
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void EachWorldAnswersWithItsOwnComponentWhicheverWorldRunsOnTheThread()
    {
        using var first = new HeadlessHost();
        var firstKeeper = first.Root.AddChild("keeper").AddComponent<Keeper>();
        using var second = new HeadlessHost();
        // Opening the second host made its world the current one, so this component registers
        // there and does not clash with the first.
        var secondKeeper = second.Root.AddChild("keeper").AddComponent<Keeper>();

        Assert.DoesNotContain(first.LogLines.Lines.Concat(second.LogLines.Lines), l => l.Message.StartsWith("[SingletonComponent]", StringComparison.Ordinal));
        Assert.Same(firstKeeper, Keeper.In(first.World));
        Assert.Same(secondKeeper, Keeper.In(second.World));
        Assert.Same(secondKeeper, Keeper.Instance);
        // Enter makes the first world current only until the block ends; the check after it proves
        // that the second world is restored.
        using (first.World.Enter())
        {
            Assert.Same(firstKeeper, Keeper.Instance);
        }

        Assert.Same(secondKeeper, Keeper.Instance);
    }
}
