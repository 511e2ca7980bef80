namespace EventsLoad;

/// <summary>The system's clock moved by a set number of days, so seeded events fall on the days a test wants.</summary>
internal sealed class ShiftedClock : TimeProvider
{
    public TimeSpan Shift { get; set; }

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Shift;
}
