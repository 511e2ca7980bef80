using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmoor;

/// <summary>
/// The game's JSON shapes of fixed form, with their readers made when the game is built rather
/// than learnt by reflection at run time. Comments and a trailing comma are allowed, as in the
/// hand-written files, which <see cref="JsonValues"/> reads with the document reader.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(StoredPlayerData))]
internal sealed partial class ClientJsonContext : JsonSerializerContext;
