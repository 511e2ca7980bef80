namespace Quillmoor.Server.Tests.Games;

/// <summary>A clock that stands at whatever moment a test sets, for the turn of a UTC day.</summary>
internal sealed class DayClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
