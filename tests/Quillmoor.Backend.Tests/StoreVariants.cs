namespace Quillmoor.Backend.Tests;

// Every store suite runs twice: on SQLite in a temp folder and on the run's throwaway PostgreSQL.
public sealed class SqliteAccountTests() : AccountTests(new SqliteStoreFactory());

[Collection(ServersCollection.Name)]
public sealed class PostgresAccountTests(ServersFixture servers) : AccountTests(new PostgresStoreFactory(servers));
