namespace Quillmoor.Backend;

/// <summary>Days as the events' counts and partitions take them: whole UTC days since 1970-01-01.</summary>
public static class EventDays
{
    private const long MillisecondsPerDay = 86_400_000;

    public static int Of(long unixMilliseconds) => (int)Math.Floor(unixMilliseconds / (double)MillisecondsPerDay);

    public static int Of(DateTimeOffset time) => Of(time.ToUnixTimeMilliseconds());

    public static DateOnly Date(int day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + day);

    public static int Of(DateOnly date) => date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;
}
