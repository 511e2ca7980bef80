using Quillmoor.Play;

namespace Quillmoor.Sim.Options;

/// <summary>The simulator's command line, read and checked.</summary>
internal sealed record SimOptions
{
    public const string DefaultJson = "quillmoor-sim.json";

    public SimMode Mode { get; init; } = SimMode.Play;
    public int Games { get; init; } = 1000;
    public BotKind Bot { get; init; } = BotKind.Greedy;
    public long Seed { get; init; } = 1;
    public int Threads { get; init; } = Environment.ProcessorCount;
    public string Json { get; init; } = DefaultJson;
    public string? Plots { get; init; }
    public string? Replays { get; init; }

    /// <summary>Measured runs of each thread count (bench).</summary>
    public int Runs { get; init; } = 3;

    /// <summary>A blocks range file to play instead of the shipped one (tune).</summary>
    public string? Range { get; init; }

    /// <summary>Rewrite the shipped blocks range file from its rule before playing it (tune).</summary>
    public bool Write { get; init; }

    public bool Progress { get; init; } = true;

    /// <summary>The day whose game each bot plays once (yyyy-MM-dd, UTC), or null for a run of games.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The server's secret file, from which the day's seed is made as the server makes it.</summary>
    public string? DailySecret { get; init; }

    /// <summary>The day's seed as the server serves it once the day has begun.</summary>
    public ulong? DailySeed { get; init; }
}
