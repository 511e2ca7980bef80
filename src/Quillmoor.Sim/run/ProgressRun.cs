/*
 * Runs the games directly, or on a pool task while the calling thread moves a progress bar, and
 * hands back the runner's results and seconds either way.
 */
using Quillmoor.Play;
using Spectre.Console;

namespace Quillmoor.Sim.Run;

/// <summary>Runs the games with a progress bar on the console, polled from the runner's count of finished games.</summary>
internal static class ProgressRun
{
    public static (GameResult[] Results, double Seconds) Run(IAnsiConsole console, SimRunner runner, int games, long seed, int threads, bool show, bool trackLevels = false)
    {
        if (!show)
        {
            return runner.Run(games, seed, threads, trackLevels);
        }

        (GameResult[] Results, double Seconds) outcome = default;
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(context =>
            {
                var task = context.AddTask($"{games:N0} games on {threads} thread(s)", maxValue: games);
                var work = Task.Run(() => runner.Run(games, seed, threads, trackLevels));
                // Wait returns false after 100 ms without an end, so the bar is refreshed about
                // ten times a second from this thread.
                while (!work.Wait(100))
                {
                    task.Value = runner.Done;
                }

                outcome = work.GetAwaiter().GetResult();
                // The last poll may predate the final games, so the bar is filled here.
                task.Value = games;
            });
        return outcome;
    }
}
