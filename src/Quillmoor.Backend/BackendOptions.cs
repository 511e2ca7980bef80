namespace Quillmoor.Backend;

/// <summary>
/// The backend's settings. Where it keeps its truth and its shared ranks is the composition
/// root's choice of <see cref="BackendAdapters"/>, which read their settings from here: without
/// <see cref="PostgresConnectionString"/> the store is the SQLite file backend.db in
/// <see cref="DataDirectory"/>; without <see cref="RedisEndpoint"/> the rank index lives in this
/// process's memory.
/// </summary>
public sealed record BackendOptions
{
    /// <summary>The SQLite file's name inside <see cref="DataDirectory"/>.</summary>
    public const string SqliteFileName = "backend.db";

    /// <summary>The folder of the embedded store; created when missing.</summary>
    public string DataDirectory { get; init; } = ".";

    /// <summary>An Npgsql connection string; when set, PostgreSQL is the store instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>
    /// host:port of a Redis server holding the rank index that every instance shares. Several
    /// instances on one store need it: without it each keeps ranks (and profiles) of its own.
    /// </summary>
    public string? RedisEndpoint { get; init; }

    /// <summary>Prefix of every Redis key, so several deployments can share one Redis.</summary>
    public string RedisKeyPrefix { get; init; } = "quillmoor:";

    /// <summary>How long a session token is accepted after it was issued.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How long a refresh token can be exchanged (once) for a new session.</summary>
    public TimeSpan RefreshLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>How long one address is locked out of a name after <see cref="FailedLoginLimit"/> failed logins of that name from it.</summary>
    public TimeSpan LockoutDuration { get; init; } = TimeSpan.FromMinutes(1);

    public int FailedLoginLimit { get; init; } = 5;

    /// <summary>
    /// How long a name's failed logins from every address count: past <see cref="FailedLoginLimit"/>
    /// of them, each password check of the name waits <see cref="LoginSlowdownStep"/>, doubling
    /// with every further failure up to <see cref="LoginSlowdownMost"/>. The name is slowed, never locked.
    /// </summary>
    public TimeSpan LoginSlowdownWindow { get; init; } = TimeSpan.FromMinutes(15);

    public TimeSpan LoginSlowdownStep { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan LoginSlowdownMost { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>
    /// How long an instance trusts a session it has checked before it asks the store again, so a
    /// sign-out on another instance sharing the store ends the session here within this time.
    /// </summary>
    public TimeSpan SessionRecheck { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How many password hashes run at once; the rest wait, so reads keep their cores.</summary>
    public int PasswordHashingConcurrency { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>PBKDF2 rounds of new hashes; null is the framework's. Tests lower it to save time.</summary>
    internal int? PasswordHashIterations { get; init; }

    /// <summary>How many games a player may be dealt per UTC day, so nobody can shop for good seeds.</summary>
    public int DailyGameLimit { get; init; } = 50;

    /// <summary>How long a dealt game may wait to be started.</summary>
    public TimeSpan GameTicketLifetime { get; init; } = TimeSpan.FromDays(14);

    /// <summary>The most open games kept in memory with their verifiers; the least recently played are let go beyond it.</summary>
    public int OpenGamesCap { get; init; } = 8_000;

    /// <summary>The most diamonds a dealt game may start with (see docs/fair-play.md).</summary>
    public int MaxStartingDiamonds { get; init; } = 20_000;

    /// <summary>
    /// The secret the day's seeds are made from (at least <see cref="DailyChallenge.MinSecretBytes"/>
    /// bytes); without it one is made at the store's first open and kept in the store.
    /// </summary>
    public byte[]? DailySecret { get; init; }

    /// <summary>How long after a day's end its attempts still take the inputs sent before it ended; then its board is closed.</summary>
    public TimeSpan DailyGrace { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How many days of raw events are kept (today included); older days are dropped whole, their counts kept.</summary>
    public int EventRetentionDays { get; init; } = 90;

    /// <summary>The balance games are verified with: the one that ships with the game unless told another.</summary>
    public GameBalance? Balance { get; init; }

    /// <summary>The clock of expiries and lock-outs; tests pass their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public override string ToString() =>
        $"BackendOptions {{ DataDirectory = {DataDirectory}, Postgres = {(PostgresConnectionString is null ? "off" : "on")}, Redis = {RedisEndpoint ?? "off"} }}";
}
