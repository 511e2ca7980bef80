namespace Quillmoor.Server.Api;

/// <summary>The answer of /livez: the process serves.</summary>
internal sealed record LivenessAnswer(string Status);
