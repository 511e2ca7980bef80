namespace Quillmoor.Sim.Tune;

/// <summary>Keeps what the rules said was wrong, for the message of a refused file.</summary>
internal sealed class ReasonLog : IRulesLog
{
    private readonly List<string> reasons = [];

    /// <summary>The errors and warnings in the order they were said.</summary>
    public IReadOnlyList<string> Reasons => reasons;

    public void Info(string message)
    {
    }

    public void Warning(string message) => reasons.Add(message);

    public void Error(string message) => reasons.Add(message);
}
