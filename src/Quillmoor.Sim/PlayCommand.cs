/*
 * Plays the asked number of games with one bot, then reports on the finished results. Run hands
 * the same results to the summary, the table, the JSON and, when asked for, the plots and replays,
 * in that order. The table is on the console before the first file is written, so an IOException
 * from a later write still leaves the figures visible while Program.Run turns it into exit code 1.
 */
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Options;
using Quillmoor.Sim.Report;
using Quillmoor.Sim.Run;
using Spectre.Console;

namespace Quillmoor.Sim;

/// <summary>A run of games: the progress bar, the summary table, its JSON, the plots and the replays of the best and worst game.</summary>
internal static class PlayCommand
{
    public static int Run(SimOptions options, IAnsiConsole console)
    {
        var settings = ShippedBalance.Load();
        var runner = new SimRunner(settings, options.Bot);
        var (results, seconds) = ProgressRun.Run(console, runner, options.Games, options.Seed, options.Threads, options.Progress);
        var summary = RunSummary.Of(SimCommandLine.BotName(options.Bot), options.Seed, options.Threads, seconds, results);
        SummaryTable.Write(console, summary);
        SummaryJson.Write(options.Json, summary);
        console.MarkupLineInterpolated($"summary as JSON: {Path.GetFullPath(options.Json)}");
        if (options.Plots is { } plots)
        {
            foreach (var path in Report.Plots.Write(plots, summary, results))
            {
                console.MarkupLineInterpolated($"plot: {Path.GetFullPath(path)}");
            }
        }

        if (options.Replays is { } folder)
        {
            foreach (var (name, game) in new[] { ("best", Best(results)), ("worst", Worst(results)) })
            {
                // The name is part of the path, so a run of one game, where best and worst are the
                // same, still gives two files.
                var path = Path.Combine(folder, $"{name}-game-{game.Index}.replay.json");
                ReplayFile.Write(path, runner.Record(options.Seed, game));
                console.MarkupLineInterpolated($"replay of the {name} game (#{game.Index}, score {ScoreText.Score(game.Score).TrimEnd()}): {Path.GetFullPath(path)}");
            }
        }

        return 0;
    }

    /// <summary>The highest score; the first such game on ties, so the choice is the same on every run.</summary>
    public static GameResult Best(IReadOnlyList<GameResult> games)
    {
        // The list must hold at least one game, as the first is read before the loop.
        var best = games[0];
        foreach (var g in games)
        {
            // Strictly greater keeps the earlier game on a tie: scores 5, 9, 9 pick the second
            // game, not the third.
            if (g.Score > best.Score)
            {
                best = g;
            }
        }

        return best;
    }

    /// <summary>
    /// The lowest score, under the same rules as Best: a non-empty list, and the first such game on
    /// ties.
    /// </summary>
    public static GameResult Worst(IReadOnlyList<GameResult> games)
    {
        var worst = games[0];
        foreach (var g in games)
        {
            if (g.Score < worst.Score)
            {
                worst = g;
            }
        }

        return worst;
    }
}
