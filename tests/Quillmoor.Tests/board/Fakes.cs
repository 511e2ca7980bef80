using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Boards;

/// <summary>Game flow stand-in: hands out queued powers (then a fallback), keeps the score, and leaves hammer mode like the controller.</summary>
internal sealed class FakeGameFlow : IBoardGameFlow
{
    private readonly Queue<int> powers = new();

    public Func<int> Fallback { get; set; } = () => 1;

    public double Score { get; private set; }

    public List<double> ScoreSteps { get; } = [];

    public int CancelHammerCalls { get; private set; }

    public Action? OnCancelHammer { get; set; }

    public Action<string>? Log { get; set; }

    public void Queue(params int[] next)
    {
        foreach (var p in next)
        {
            powers.Enqueue(p);
        }
    }

    /// <summary>
    /// Fallback draws count too, so this tells how often the board asked, not how much of the queue
    /// is used up.
    /// </summary>
    public int Draws { get; private set; }

    public int GetNextBlockPower()
    {
        Draws++;
        return powers.Count > 0 ? powers.Dequeue() : Fallback();
    }

    public void ChangeScoreValueBy(double value)
    {
        Score += value;
        ScoreSteps.Add(value);
        Log?.Invoke($"score {value}");
    }

    public void OnCancelHammerButtonClick()
    {
        CancelHammerCalls++;
        Log?.Invoke("cancel hammer");
        // Runs last, so a hook that reads the count or the log already finds this call there.
        OnCancelHammer?.Invoke();
    }
}

internal sealed class FakeHud : IBoardHud
{
    public List<string> Calls { get; } = [];

    public Action<string>? Log { get; set; }

    public (int Power, Color Color)? Offered { get; private set; }

    public void DisableRevertButtonUI()
    {
        Calls.Add("disable");
        Log?.Invoke("hud disable");
        Offered = null;
    }

    public void UpdateRevertButtonUI(int powerNumber, Color color)
    {
        Calls.Add($"offer {powerNumber}");
        Log?.Invoke($"hud offer {powerNumber}");
        Offered = (powerNumber, color);
    }
}

internal sealed class FakeSounds(World world) : IBoardSounds
{
    public List<(string Id, float Delay, double At)> Played { get; } = [];

    public void Play(string id, float playDelay) => Played.Add((id, playDelay, world.Clock.Time));
}
