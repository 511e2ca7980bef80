namespace Quillmoor.Sim.Options;

/// <summary>A read command line: the options, a request for help, or the one mistake to report; the usage is made only when shown.</summary>
internal sealed record ParsedSimCommand(SimOptions? Options, bool HelpRequested, string? Error, Func<string> Usage);
