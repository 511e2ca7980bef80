namespace Quillmoor.Backend;

/// <summary>One installation of the game a player's events came from, with when it was first and last heard and how often.</summary>
public sealed record PlayerInstallation(string Installation, DateTimeOffset FirstSeen, DateTimeOffset LastSeen, long Events);
