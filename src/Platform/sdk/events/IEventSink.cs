namespace Platform.Sdk.Events;

/// <summary>Where the local analytics, attribution and social providers hand the game's events to be sent on.</summary>
public interface IEventSink
{
    /// <summary>Takes one event of <paramref name="service"/> at once, on the calling thread; never fails towards the caller.</summary>
    void Report(string service, string name, ReadOnlySpan<EventParameter> parameters);
}
