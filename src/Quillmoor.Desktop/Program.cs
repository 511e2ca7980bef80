using Quillmoor.Desktop.Options;
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // a player who started the game from a menu sees no standard error: a window tells them.
        // The console is made off the way to the window (see DeferredWriter)
        var output = DeferredWriter.MadeOnFirstUse(() => Console.Out);
        var error = DeferredWriter.MadeAhead(() => Console.Error);
        return Run(args, output, error, TellPlayerWithoutStandardError);
    }

    private static void TellPlayerWithoutStandardError(string message, int? frames)
    {
        if (Console.IsErrorRedirected)
        {
            StartFailureWindow.Show(message, frames);
        }
    }

    /// <summary>Exit codes: 0 done, 1 could not start or finish, 2 a mistake on the command line.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<string, int?>? tellPlayer = null)
    {
        var command = OptionParser.Parse(args, HostOptions.All);
        if (command.HelpRequested)
        {
            output.Write(command.Usage);
            return 0;
        }

        if (command.Error is { } mistake)
        {
            error.WriteLine($"{DesktopApp.AppName}: {mistake}");
            error.Write(command.Usage);
            return 2;
        }

        // the working folder of the start, before anything (the window's opening) may change it
        return DesktopApp.Run(PathOptions.Resolve(command.Options, Directory.GetCurrentDirectory()), error, tellPlayer);
    }
}
