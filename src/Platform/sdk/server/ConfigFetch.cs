using Quillmoor.Contracts;

namespace Platform.Sdk.Server;

/// <summary>A fetched configuration and the tag to ask with next time.</summary>
public sealed record ConfigFetch(ConfigAnswer Config, string? ETag);
