using Newtonsoft.Json.Linq;

/// <summary>
/// What reading a profile text gave: the record, the password it still carried, and, when
/// the text could not be taken whole, why (<see cref="Problem"/>) and whether the record keeps
/// what could be read or is a new one.
/// </summary>
internal sealed record ProfileReadResult(
    PlayerProfile.Data Record,
    string? Password,
    string? Problem,
    bool KeptReadableMembers,
    JObject? Original);
