namespace Quillmoor;

/// <summary>The two progresses a sign-in found different: this machine's and the account's.</summary>
public sealed record ProgressChoice(ProgressSummary Device, ProgressSummary Account);
