/*
 * Stores each message in a list for its level, in the order received, so a test can check what was
 * logged.
 */
namespace Quillmoor.Rules.Tests;

/// <summary>The lines the rules said, by level.</summary>
internal sealed class RecordedLog : IRulesLog
{
    public List<string> Infos { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message) => Errors.Add(message);
}
