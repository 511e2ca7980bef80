namespace Quillmoor;

/// <summary>A log that drops every line: for bots and checks that read the rules' answers, not their remarks.</summary>
public sealed class SilentRulesLog : IRulesLog
{
    public static SilentRulesLog Instance { get; } = new();

    private SilentRulesLog()
    {
    }

    public void Info(string message)
    {
    }

    public void Warning(string message)
    {
    }

    public void Error(string message)
    {
    }
}
