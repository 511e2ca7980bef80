using System.Globalization;
using Quillmoor;
using Quillmoor.Backend;
using Quillmoor.Backend.Sqlite;

namespace ServerLoad.Games;

/// <summary>
/// The memory an open game holds on the server: a backend in this process (SQLite, a temp
/// folder) with room for every game, seeded players each playing one dealt game to a number of
/// inputs through the same append the route calls, and the heap after full collections compared
/// with the heap before the games were opened, divided by the games.
/// </summary>
internal static class OpenGamesMemory
{
    private static readonly int[] InputsHeld = [20, 100, 200, 400, 1000];

    public static async Task<string> MeasureAsync(int games, TextWriter progress)
    {
        var folder = Directory.CreateTempSubdirectory("serverload-open-games-").FullName;
        try
        {
            var options = new BackendOptions { DataDirectory = folder, OpenGamesCap = games };
            await using var backend = await GameBackend.OpenAsync(options, new BackendAdapters(SqliteAdapter.Store)).ConfigureAwait(false);
            await backend.SeedPlayersAsync(new SeedRequest(games, Accounts.HashPassword("open-games"), RandomSeed: 17)).ConfigureAwait(false);
            var balance = ShippedGameBalance.Load();
            // this side keeps each game only as its packed inputs between stages, and counts them, so
            // its own share of the heap is taken off what the server's open games hold
            var played = new List<(string Player, string GameId, ulong Seed)>(games);
            var packed = new byte[games][];
            for (var k = 0; k < games; k++)
            {
                // seeded players are numbered from 1 in a new store; a player's id is its number in 16 hex digits
                var player = (k + 1L).ToString("X16", CultureInfo.InvariantCulture);
                var dealt = await backend.Games.DealAsync(player).ConfigureAwait(false);
                played.Add((player, dealt.GameId, ulong.Parse(dealt.Seed, CultureInfo.InvariantCulture)));
                packed[k] = [];
            }

            var rows = new List<string>();
            var before = Heap();
            var held = 0;
            foreach (var target in InputsHeld)
            {
                progress.WriteLine($"open games: {games:N0} games played to {target} inputs");
                var open = 0;
                for (var k = 0; k < games; k++)
                {
                    var (player, gameId, seed) = played[k];
                    var game = HonestGame.Resume(gameId, seed, balance, packed[k]);
                    var from = packed[k].Length / 8;
                    while (!game.Finished && from < target)
                    {
                        var (start, inputs) = game.NextInputs(Math.Min(ServerApi.InputsPerBatch, target - from));
                        var progressed = await backend.Games.AppendInputsAsync(player, game.GameId, start, start == 0 ? 0 : null, [.. inputs.Select(i => i.ToWire())]).ConfigureAwait(false);
                        from = progressed.Inputs;
                    }

                    open += game.Finished ? 0 : 1;
                    packed[k] = game.Packed();
                }

                held = target;
                var (inMemory, cap) = backend.Games.OpenGameCount;
                var after = Heap() - packed.Sum(p => p.Length + ArrayOverhead);
                if (inMemory == 0)
                {
                    rows.Add(string.Create(CultureInfo.InvariantCulture, $"| {held:N0} | none ({games - open:N0} ended) | {(after - before) / 1048576.0:0.0} MB | – | – |"));
                    break;
                }

                var perGame = (after - before) / inMemory;
                rows.Add(string.Create(CultureInfo.InvariantCulture, $"| {held:N0} | {inMemory:N0} of cap {cap:N0} ({games - open:N0} ended) | {(after - before) / 1048576.0:0.0} MB | {perGame:N0} B | {perGame * (double)BackendDefaults.OpenGamesCap / 1048576.0:0} MB |"));
            }

            return string.Join(
                Environment.NewLine,
                [
                    string.Create(CultureInfo.InvariantCulture, $"Open games held in one backend ({games:N0} dealt, one per player, played honestly), heap after full collections less the heap before they opened:"),
                    string.Empty,
                    string.Create(CultureInfo.InvariantCulture, $"| inputs per game | open games in memory | heap held | per open game | at the default cap of {BackendDefaults.OpenGamesCap:N0} |"),
                    "|--:|--:|--:|--:|--:|",
                    .. rows,
                    string.Empty,
                ]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // what the runtime adds to a byte array's bytes on 64 bits: its header, method table and length
    private const int ArrayOverhead = 24;

    private static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static class BackendDefaults
    {
        public static readonly int OpenGamesCap = new BackendOptions().OpenGamesCap;
    }
}
