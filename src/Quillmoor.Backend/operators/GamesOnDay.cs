namespace Quillmoor.Backend;

/// <summary>The games dealt on a day, and of them those played (inputs arrived) and accepted by the verifier.</summary>
public sealed record GamesOnDay(DateOnly Day, long Dealt, long Verified);
