using Quillmoor.Desktop.Options;

namespace Quillmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // compile the game's code on a spare core while the command line is read and the window opens
        JitWarmup.Start();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Exit codes: 0 done, 1 could not start or finish, 2 a mistake on the command line.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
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

        return DesktopApp.Run(command.Options, error);
    }
}
