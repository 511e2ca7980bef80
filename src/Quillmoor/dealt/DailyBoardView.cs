using Platform.Sdk.Backend;

namespace Quillmoor;

/// <summary>A day of the daily game as the window shows it: the day with its par and the player's attempt, its top rows, and the wall-clock moment they were read.</summary>
public sealed record DailyBoardView(DailyDayReport Day, LeaderboardResult Top, DateTimeOffset ReadAt);
