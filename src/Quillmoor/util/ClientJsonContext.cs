using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmoor;

/// <summary>
/// The game's JSON shapes, with their readers and writers made when the game is built rather
/// than learnt by reflection at run time, so that a start reads its files at full speed from
/// the first one. Comments and a trailing comma, which hand-edited files carry, are allowed.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(StoredPlayerData))]
internal sealed partial class ClientJsonContext : JsonSerializerContext;
