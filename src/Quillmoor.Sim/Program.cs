using Quillmoor.Sim.Options;
using Spectre.Console;

namespace Quillmoor.Sim;

public static class Program
{
    /// <summary>The width the tables are laid out for when the output goes to a file or a pipe.</summary>
    private const int RedirectedWidth = 160;

    public static int Main(string[] args)
    {
        var console = AnsiConsole.Console;
        if (Console.IsOutputRedirected)
        {
            console.Profile.Width = RedirectedWidth;
        }

        return Run(args, console, Console.Error, TimeProvider.System);
    }

    /// <summary>Exit codes: 0 done, 1 could not finish (a file that cannot be written or read), 2 a mistake on the command line.</summary>
    internal static int Run(IReadOnlyList<string> args, IAnsiConsole console, TextWriter error, TimeProvider? clock = null)
    {
        var command = SimCommandLine.Parse(args);
        if (command.HelpRequested)
        {
            console.Profile.Out.Writer.Write(command.Usage());
            return 0;
        }

        if (command.Error is { } mistake)
        {
            error.WriteLine($"{SimCommandLine.Name}: {mistake}");
            error.Write(command.Usage());
            return 2;
        }

        var options = command.Options!;
        try
        {
            return options.Mode switch
            {
                SimMode.Bench => BenchCommand.Run(options, console),
                SimMode.Tune => TuneCommand.Run(options, console),
                _ when options.Daily is { } day => DailyCommand.Run(options, day, console, clock ?? TimeProvider.System),
                _ => PlayCommand.Run(options, console),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ReplayFileException)
        {
            error.WriteLine($"{SimCommandLine.Name}: {e.Message}");
            return 1;
        }
    }
}
