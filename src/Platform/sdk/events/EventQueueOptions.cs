namespace Platform.Sdk.Events;

/// <summary>
/// The sizes of the event queue. At the game's pace (a few events a minute, a burst of ten at a
/// merge) the bound of 10,000 events holds weeks of play offline, some 2 MB on disk.
/// </summary>
public sealed record EventQueueOptions
{
    /// <summary>At most this many events wait on disk; beyond, the oldest are dropped, down to a tenth below it.</summary>
    public int Bound { get; init; } = 10_000;

    /// <summary>Events the game thread can queue between two turns of the writer.</summary>
    public int RingSlots { get; init; } = 1024;

    /// <summary>Parameters kept per event; the server takes 25, the game's events carry three at most.</summary>
    public int MaxParameters { get; init; } = 8;

    /// <summary>Lines per file on disk: a file leaves the disk once all its events are sent.</summary>
    public int SegmentEvents { get; init; } = 500;

    /// <summary>How long the writer waits between turns; what a kill can lose of events not yet written.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromMilliseconds(100);
}
