/*
 * Binds each abstract test suite to a concrete store, since xunit runs no tests on an abstract
 * class. A new suite needs a subclass for each store it should run on. Xunit creates the class
 * anew for each test, so each test also gets a new store factory. The PostgreSQL classes join the
 * servers collection to receive the shared ServersFixture, while the SQLite classes need no
 * fixture.
 */
namespace Quillmoor.Backend.Tests;

// Every store suite runs twice: on SQLite in a temp folder and on the run's throwaway PostgreSQL.
public sealed class SqliteAccountTests() : AccountTests(new SqliteStoreFactory());

/// <summary>
/// The attribute is what lets xunit pass ServersFixture to the constructor; without it the argument
/// cannot be resolved and the tests fail.
/// </summary>
[Collection(ServersCollection.Name)]
public sealed class PostgresAccountTests(ServersFixture servers) : AccountTests(new PostgresStoreFactory(servers));

/// <summary>
/// Without a named collection the class forms one of its own, which xunit by default may run in
/// parallel with others.
/// </summary>
public sealed class SqliteLeaderboardTests() : LeaderboardTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresLeaderboardTests(ServersFixture servers) : LeaderboardTests(new PostgresStoreFactory(servers));

public sealed class SqlitePlayerDataTests() : PlayerDataTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresPlayerDataTests(ServersFixture servers) : PlayerDataTests(new PostgresStoreFactory(servers));

public sealed class SqliteSocialTests() : SocialTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresSocialTests(ServersFixture servers) : SocialTests(new PostgresStoreFactory(servers));

public sealed class SqliteStoreSchemaTests() : StoreSchemaTests(new SqliteStoreFactory());

/// <summary>
/// The fixture skips a test when PostgreSQL cannot be had. That works because the suite marks its
/// tests SkippableFact; under a plain Fact the skip would count as a failure.
/// </summary>
[Collection(ServersCollection.Name)]
public sealed class PostgresStoreSchemaTests(ServersFixture servers) : StoreSchemaTests(new PostgresStoreFactory(servers));

public sealed class SqliteModerationTests() : ModerationTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresModerationTests(ServersFixture servers) : ModerationTests(new PostgresStoreFactory(servers));

public sealed class SqliteSignInDefenceTests() : SignInDefenceTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresSignInDefenceTests(ServersFixture servers) : SignInDefenceTests(new PostgresStoreFactory(servers));

public sealed class SqliteGuestJoinTests() : GuestJoinTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresGuestJoinTests(ServersFixture servers) : GuestJoinTests(new PostgresStoreFactory(servers));

public sealed class SqliteMakersTests() : MakersTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresMakersTests(ServersFixture servers) : MakersTests(new PostgresStoreFactory(servers));

public sealed class SqliteGameStoreTests() : GameStoreTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresGameStoreTests(ServersFixture servers) : GameStoreTests(new PostgresStoreFactory(servers));

public sealed class SqlitePlayerRecordsTests() : PlayerRecordsTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresPlayerRecordsTests(ServersFixture servers) : PlayerRecordsTests(new PostgresStoreFactory(servers));

public sealed class SqliteConsoleFiguresTests() : ConsoleFiguresTests(new SqliteStoreFactory());

/// <summary>
/// Classes of this collection run one after another, because they share the servers that the
/// fixture starts on first use.
/// </summary>
[Collection(ServersCollection.Name)]
public sealed class PostgresConsoleFiguresTests(ServersFixture servers) : ConsoleFiguresTests(new PostgresStoreFactory(servers));
