namespace Quillmoor;

/// <summary>
/// Where the rules say what they did with odd input (a row of the range file left out, an offer
/// not made): the game hands them its log, the simulator and the server their own. The rules keep
/// no log of their own, so games side by side never share one.
/// </summary>
public interface IRulesLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
