using Fernhollow;

namespace Quillmoor;

/// <summary>
/// Collects a game as it is played: each next-block power as it is drawn, and each input with
/// the board and score it left. The simulator records through it, and so does the game when
/// asked to record.
/// </summary>
public sealed class ReplayRecorder(string source, string seed, ReplaySettings settings, ReplayStart start)
{
    private readonly List<int> draws = [];
    private readonly List<ReplayStep> steps = [];

    public int StepCount => steps.Count;

    /// <summary>Told of each input as it is recorded, before its board has settled.</summary>
    public event Action<ReplayStep>? StepAdded;

    public void Draw(int power) => draws.Add(power);

    public void Drop(int column, int[,] board, double score) => Add(ReplayStep.Drop(column, ReplayBoard.Write(board), score));

    /// <summary>An answer to a popup; a double names the power it doubles.</summary>
    public void Answer(ReplayInput input, int[,] board, double score, int power = 0) =>
        Add(ReplayStep.Answer(input, ReplayBoard.Write(board), score) with { Power = power });

    public void Start(int power, int price, int[,] board, double score) =>
        Add(new ReplayStep(ReplayInput.START, -1, null, null, power, price, ReplayBoard.Write(board), score));

    public void Hammer(CellIndex cell, int[,] board, double score) =>
        Add(new ReplayStep(ReplayInput.HAMMER, -1, cell, null, 0, 0, ReplayBoard.Write(board), score));

    public void Swap(CellIndex a, CellIndex b, int[,] board, double score) =>
        Add(new ReplayStep(ReplayInput.SWAP, -1, a, b, 0, 0, ReplayBoard.Write(board), score));

    /// <summary>Changes the board and score of the last step: what it left once everything it set off had ended.</summary>
    public void Settled(int[,] board, double score)
    {
        if (steps.Count > 0)
        {
            steps[^1] = steps[^1] with { Board = ReplayBoard.Write(board), Score = score };
        }
    }

    private void Add(ReplayStep step)
    {
        steps.Add(step);
        StepAdded?.Invoke(step);
    }

    public Replay ToReplay() => new(source, seed, settings, start, [.. draws], [.. steps]);
}
