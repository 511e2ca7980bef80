using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend;

/// <summary>
/// The store and the rank index a backend opens on, as its composition root chose them from the
/// adapter assemblies (SQLite, PostgreSQL, Redis), each making its part from the backend's
/// options. Without <see cref="RankIndex"/> the ranks live in this process's memory.
/// </summary>
public sealed record BackendAdapters(
    Func<BackendOptions, ILogger, IBackendStore> Store,
    Func<BackendOptions, CancellationToken, Task<IRankIndex>>? RankIndex = null);
