namespace Quillmoor.Server.Tests.Api;

/// <summary>The system clock moved on by whatever a test says, for expiries and lock-outs.</summary>
internal sealed class MovableClock : TimeProvider
{
    public TimeSpan Ahead { get; set; }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Ahead;
}
