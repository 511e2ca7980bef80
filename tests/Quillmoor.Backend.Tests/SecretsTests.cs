/*
 * Checks that secrets do not leak through text: neither through ToString of the objects that carry
 * them nor through the error for a bad connection string.
 */
namespace Quillmoor.Backend.Tests;

public sealed class SecretsTests
{
    private const string Secret = "s3cret-Value-42";

    /// <summary>
    /// Each holder has the same marker in its secret fields, so one search covers them all. A new
    /// type that carries a secret is tested only once it is added here.
    /// </summary>
    public static TheoryData<object> HoldersOfSecrets() =>
    [
        new RegisterRequest("Guest1", Secret, "g@players.test"),
        new LoginRequest("Guest1", Secret),
        new SocialLoginRequest(Secret, true),
        new SocialSignInRequest("Ada", Secret, true),
        new SessionGrant("00000000000000AA", new EntityKey("00000000000000AA", EntityKey.PlayerType), Secret, DateTimeOffset.UnixEpoch, Secret, DateTimeOffset.UnixEpoch, true),
        new SocialSession("100000000000001", "Ada", Secret, DateTimeOffset.UnixEpoch, false),
        new SeedRequest(10, Secret, 1),
        new BackendOptions { PostgresConnectionString = "Host=db;Password=" + Secret },
    ];

    [Theory]
    [MemberData(nameof(HoldersOfSecrets))]
    public void NoTextFormShowsAPasswordTokenOrHash(object holder)
    {
        var text = holder.ToString();

        Assert.DoesNotContain(Secret, text);
        // Without this an empty text would pass; the type name must still lead it.
        Assert.StartsWith(holder.GetType().Name, text);
    }

    [Fact]
    public async Task ABadConnectionStringIsRefusedWithoutRepeatingIt()
    {
        var error = await Assert.ThrowsAsync<BackendException>(() => Backends.OpenAsync(new BackendOptions { PostgresConnectionString = "Password=" + Secret + ";Nonsense Key=1" }));

        Assert.Equal(BackendErrorCode.InvalidParams, error.Code);
        // ToString of an exception includes its inner exceptions, so a quoted connection string
        // deeper down would be found as well.
        Assert.DoesNotContain(Secret, error.ToString());
    }
}
