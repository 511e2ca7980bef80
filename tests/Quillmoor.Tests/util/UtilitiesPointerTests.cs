/*
 * Checks the pointer helpers of Utilities from inside a running frame. A Probe component reads all
 * four helpers in its Update and stores one record per frame, and the tests compare those records
 * after driving the host's input.
 */
using System.Numerics;
using Fernhollow;
using Platform.Hosting;

namespace Quillmoor.Tests.Util;

public class UtilitiesPointerTests
{
    private sealed class Probe : Platform.UI.Component
    {
        public List<(bool Down, bool Up, bool None, Vector2 Position)> Frames { get; } = [];

        protected override void Update() =>
            Frames.Add((Utilities.MouseDown(), Utilities.MouseUp(), Utilities.MouseNone(), Utilities.MousePosition()));
    }

    [Fact]
    public void ThePointerHelpersFollowAPressAndARelease()
    {
        using var host = new HeadlessHost();
        var probe = host.Root.AddChild("probe").AddComponent<Probe>();
        var at = new Vector2(100, 200);

        host.Step();
        host.Press(at);
        host.Move(at + new Vector2(10, 0));
        host.Release(at);
        host.Step();

        // Five records for five host calls: press, move and release each run one frame. Down and
        // Up hold for a single frame, and in the release frame Up and None are both true. With
        // nothing pressed the position reads as zero.
        Assert.Equal(
            [
                (false, false, true, Vector2.Zero),
                (true, false, false, at),
                (false, false, false, at + new Vector2(10, 0)),
                (false, true, true, at),
                (false, false, true, Vector2.Zero),
            ],
            probe.Frames);
    }

    [Fact]
    public void ATouchCountsAsTouchingWhileItLasts()
    {
        using var host = new HeadlessHost();
        var probe = host.Root.AddChild("probe").AddComponent<Probe>();

        host.World.Input.SetPointer(new Vector2(5, 6), false, touches: 1);
        host.Step();

        // A lasting touch makes None false without raising Down or Up, and the position is
        // reported as during a press.
        Assert.Equal((false, false, false, new Vector2(5, 6)), probe.Frames[^1]);
    }
}
