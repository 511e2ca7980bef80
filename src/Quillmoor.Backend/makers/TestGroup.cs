using System.Text.Json;

namespace Quillmoor.Backend;

/// <summary>A test group of a configuration: its name (the players' <c>cohort_name</c>), its share of players by weight, and the values it sets over the common ones.</summary>
public sealed record TestGroup(string Name, int Weight, IReadOnlyDictionary<string, JsonElement> Values);
