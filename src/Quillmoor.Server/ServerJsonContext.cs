using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmoor.Backend;
using Quillmoor.Server.Api;
using Quillmoor.Server.Http;

namespace Quillmoor.Server;

/// <summary>
/// Every type the API reads or writes, serialized by generated code: camel-case names, and
/// members that are null left out (a leaderboard row without a display name has none).
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(RegisterBody))]
[JsonSerializable(typeof(LoginBody))]
[JsonSerializable(typeof(SocialLoginBody))]
[JsonSerializable(typeof(RefreshBody))]
[JsonSerializable(typeof(SessionGrant))]
[JsonSerializable(typeof(DisplayNameBody))]
[JsonSerializable(typeof(StatisticsBody))]
[JsonSerializable(typeof(StatisticsAnswer))]
[JsonSerializable(typeof(LeaderboardPage))]
[JsonSerializable(typeof(PlayerEventBody))]
[JsonSerializable(typeof(SetObjectsBody))]
[JsonSerializable(typeof(ObjectsAnswer))]
[JsonSerializable(typeof(SocialSignInBody))]
[JsonSerializable(typeof(SocialSession))]
[JsonSerializable(typeof(SocialUser))]
[JsonSerializable(typeof(HealthAnswer))]
[JsonSerializable(typeof(LivenessAnswer))]
[JsonSerializable(typeof(DealGameBody))]
[JsonSerializable(typeof(DealtGame))]
[JsonSerializable(typeof(InputsBody))]
[JsonSerializable(typeof(GameProgress))]
[JsonSerializable(typeof(DailyDay))]
[JsonSerializable(typeof(EventBatchBody))]
[JsonSerializable(typeof(EventBatchAnswer))]
[JsonSerializable(typeof(ConfigAnswer))]
[JsonSerializable(typeof(MessagesAnswer))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;
