using System.Diagnostics;
using Quillmoor.Play;
using Quillmoor.Sim.Flow;

namespace Quillmoor.Sim.Run;

/// <summary>
/// Plays a run of games on a number of threads. Each thread keeps one game object and takes the
/// next game number until none is left; game i always plays from the seed of (run seed, i) and
/// its result lands at position i, so the run's results do not depend on the threads.
/// </summary>
internal sealed class SimRunner(GameBalance settings, BotKind bot)
{
    private int done;

    /// <summary>Games finished so far in the current run, for a progress display on another thread.</summary>
    public int Done => Volatile.Read(ref done);

    /// <summary>Plays <paramref name="games"/> games and returns their results in game order, with the wall time taken.</summary>
    public (GameResult[] Results, double Seconds) Run(int games, long seed, int threads, bool trackLevels = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(games, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var results = new GameResult[games];
        var taken = -1;
        Volatile.Write(ref done, 0);
        var workers = new Thread[Math.Min(threads, games)];
        Exception? failure = null;
        var clock = Stopwatch.StartNew();
        for (var w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                try
                {
                    var game = new SimGame(settings, bot);
                    int index;
                    while ((index = Interlocked.Increment(ref taken)) < games)
                    {
                        results[index] = game.Play(index, GameSeeds.For(seed, index), trackLevels: trackLevels);
                        Interlocked.Increment(ref done);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                    Interlocked.Exchange(ref taken, games);
                }
            })
            {
                IsBackground = true,
                Name = "sim-" + w,
            };
            workers[w].Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }

        clock.Stop();
        if (failure is not null)
        {
            throw new InvalidOperationException("A simulated game failed: " + failure.Message, failure);
        }

        return (results, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Plays one game of a run again with a recorder, for its replay file.</summary>
    public Replay Record(long seed, GameResult game)
    {
        var simGame = new SimGame(settings, bot);
        var recorder = new ReplayRecorder(
            $"simulator, bot {Options.SimCommandLine.BotName(bot)}, run seed {seed}, game {game.Index}",
            game.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            settings.ForReplay(),
            ReplayStart.Fresh(settings.InitialDiamonds));
        simGame.Play(game.Index, game.Seed, recorder);
        return recorder.ToReplay();
    }
}
