namespace Quillmoor.Desktop.Options;

/// <summary>What the command line asked for: run with these options, show the help, or a mistake.</summary>
internal sealed class ParsedCommandLine
{
    private readonly Func<string> usage;

    public ParsedCommandLine(IReadOnlyDictionary<string, string> options, bool helpRequested, string? error, Func<string> usage)
    {
        Options = options;
        HelpRequested = helpRequested;
        Error = error;
        this.usage = usage;
    }

    /// <summary>The options given, by name without dashes; flags have the value "true".</summary>
    public IReadOnlyDictionary<string, string> Options { get; }

    public bool HelpRequested { get; }

    /// <summary>The first mistake on the command line, as one line, or null.</summary>
    public string? Error { get; }

    /// <summary>The help text; made only when someone needs it, since it is not cheap.</summary>
    public string Usage => usage();
}
