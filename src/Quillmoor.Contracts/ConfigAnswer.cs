using System.Text.Json;

namespace Quillmoor.Contracts;

/// <summary>
/// The remote configuration for the asking player: the published version it comes from, the
/// player's test group (the value of <c>cohort_name</c>, null outside every test), and the values
/// by key, each a JSON number, string or boolean.
/// </summary>
public sealed record ConfigAnswer(long Version, string? Group, IReadOnlyDictionary<string, JsonElement>? Values);
