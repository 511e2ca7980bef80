namespace Quillmoor.Backend;

/// <summary>How many events of a name arrived on a day.</summary>
public sealed record EventsOnDay(DateOnly Day, string Name, long Events);

/// <summary>How many players sent events on a day, and how many of them for the first time.</summary>
public sealed record PlayersOnDay(DateOnly Day, long Active, long New);

/// <summary>Of the players whose first events came on a day, how many came back 1, 7 and 30 days after.</summary>
public sealed record RetentionRow(DateOnly FirstDay, long Players, long Day1, long Day7, long Day30);

/// <summary>How many players reached at least a block power, as their reach events said.</summary>
public sealed record FunnelStep(int Level, long Players);

/// <summary>Interstitials shown and rewarded videos watched to the end at one placement.</summary>
public sealed record AdPlacement(string Placement, long Shown, long VideosFinished);
