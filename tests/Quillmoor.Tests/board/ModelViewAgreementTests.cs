/*
 * Drives the board and a separate BoardModel through the same random moves and compares them after
 * each one. Act picks a move and applies it to the model first, which fills the shared BoardTurn
 * with the expected outcome, and then to the board, running frames where the move needs them.
 * Agree checks that record against the logs of PlayedBoard, so the logs are cleared before each
 * move. One seeded generator supplies both the moves and the fallback powers, so the order of its
 * draws is part of what a seed reproduces.
 */
using System.Globalization;
using Fernhollow;

namespace Quillmoor.Tests.Boards;

/// <summary>
/// Random seeded games played on the real board (the headless host stepped frame by frame until
/// each turn's animations end) and, side by side, on a model of its own: after every drop,
/// power-up and removal the two agree on the grid, the return mark, every cell report in order,
/// the merges and score steps in their order, the end of the turn and whether the board filled.
/// </summary>
public class ModelViewAgreementTests
{
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheBoardPlaysExactlyWhatTheModelWorksOut(int seed)
    {
        var random = new Random(seed);
        using var play = new PlayedBoard(seed: seed);
        play.Flow.Fallback = () => random.Next(1, 7);
        // Disarms the swap when it ends, since arming a power-up that is still armed throws.
        play.Board.SwapFinished += () => play.Board.EnableSwap(false);
        var record = new TestRecord(RandomGrid(random), nextBlockPower: random.Next(1, 7));
        var model = new BoardModel();
        model.Load(record);
        play.Start(record);
        model.NextPower = play.Board.NextBlockPowerNumber;
        var expected = new BoardTurn();
        expected.CopyFrom(model.RunTurn());
        play.RunUntil(() => play.FinishedTurns.Count > 0 && play.Board.IsInputEnabled);

        // the start reports every loaded block before its first turn
        var loaded = record.BlockGrid.Cast<int>().Count(p => p > 0);
        Assert.All(play.Reports.Take(loaded), r => Assert.Equal(record.BlockGrid[r.Cell.i, r.Cell.j], r.Power));
        // Loading is not part of a turn, so its reports would shift the comparison with the
        // model's changes if they stayed.
        play.Reports.RemoveRange(0, loaded);
        Agree(play, model, expected, "the first turn");
        var score = expected.Score;
        Assert.Equal(score, play.Flow.Score);

        for (var step = 0; step < 80; step++)
        {
            // Read before ClearLogs empties FinishedTurns. It is null after a move that ended no
            // turn, which rules out doubling in the next step.
            var lastFinish = play.FinishedTurns.Count > 0 ? play.FinishedTurns[^1] : null;
            play.ClearLogs();
            // ClearLogs leaves the flow's score steps alone, so the count so far is kept and
            // skipped to get this step's own.
            var scoreSteps = play.Flow.ScoreSteps.Count;
            var what = Act(play, model, random, expected, lastFinish);
            Agree(play, model, expected, $"step {step}: {what}", play.Flow.ScoreSteps.Skip(scoreSteps));
            score += expected.Score;
            Assert.Equal(score, play.Flow.Score);
        }
    }

    /// <summary>Does one random thing to both; returns what it did.</summary>
    private static string Act(PlayedBoard play, BoardModel model, Random random, BoardTurn expected, CellIndex? lastFinish)
    {
        var board = play.Board;
        if (board.IsBoardFilled() || random.Next(40) == 0)
        {
            expected.CopyFrom(model.Continue());
            RunTurn(play, board.ContinueGame);
            return "continue";
        }

        // Numbers 0 to 6 pick special moves and 7 to 14 go to the default drop. A case whose guard
        // fails, such as a hammer on an empty board, ends in the drop as well.
        switch (random.Next(15))
        {
            case 0 when RandomBlock(model, random) is { } cell:
                expected.CopyFrom(model.Hammer(cell));
                board.EnableHammer(true);
                play.Host.Root.FindInDepth("Hammer")!.SetActive(true);
                RunTurn(play, () => play.TapCell(cell.i, cell.j));
                // The turn can end before the hammer is put away, so this waits for the disarming
                // too; otherwise the next arming could throw.
                play.RunUntil(() => !board.IsAbilityToDestroyBlockEnabled);
                Assert.Contains($"hammer filled={expected.FilledBefore}", play.Events);
                return $"hammer {cell}";
            // Both picks draw from the same blocks and may hit one cell, which cannot be swapped
            // with itself, so equal picks become a drop.
            case 1 when RandomBlock(model, random) is { } a && RandomBlock(model, random) is { } b && a != b:
                expected.CopyFrom(model.Swap(a, b));
                board.EnableSwap(true);
                play.TapCell(a.i, a.j);
                RunTurn(play, () => play.TapCell(b.i, b.j));
                return $"swap {a} with {b}";
            // A return ends no turn, so RunTurn would time out here; getting input back marks its
            // end.
            case 2 when model.ReturnCell is not null:
                expected.CopyFrom(model.Return());
                board.ReturnBlock();
                play.RunUntil(() => board.IsInputEnabled);
                Assert.Equal(expected.Power, board.NextBlockPowerNumber);
                model.NextPower = board.NextBlockPowerNumber;
                return "return";
            // Needs a block still standing where the last turn ended. The frames run afterwards
            // give the board time to book the score, which comes later than the raise.
            case 3 when lastFinish is { } cell && model.GetPower(cell) > 0:
                expected.CopyFrom(model.Double(cell));
                board.DoubleBlockInCell(cell);
                play.Host.Advance(0.3f);
                return $"double {cell}";
            case 4:
                var top = random.Next(1, 3);
                expected.CopyFrom(model.RemoveRetired(1, top));
                board.RemoveEliminationBlocks(1, top);
                play.Host.Advance(0.3f);
                return $"remove 1 to {top}";
            // Looks up the lowest power present so that the removal takes something; k runs over
            // the 35 cells, with k = 17 giving row 3, column 2. First would throw on an empty
            // grid, so 1 is used there.
            case 5:
                // the container's plain removal leaves its gaps to the next drop
                var lowest = model.BlockCount() == 0 ? 1 : Enumerable.Range(1, 120).First(p => Enumerable.Range(0, 35).Any(k => model[k / 5, k % 5] == p));
                expected.CopyFrom(model.RemoveInRange(1, lowest));
                play.Grid.RemoveBlocksInRange(1, lowest);
                return $"gaps from removing 1 to {lowest}";
            case 6:
                var forced = random.Next(1, 7);
                board.ForceNextBlockPower(forced);
                Assert.Equal(forced, board.NextBlockPowerNumber);
                goto default;
            default:
                return Drop(play, model, random, expected);
        }
    }

    private static string Drop(PlayedBoard play, BoardModel model, Random random, BoardTurn expected)
    {
        var board = play.Board;
        var column = random.Next(5);
        var power = board.NextBlockPowerNumber;

        // the queue moves up by one whether the block enters or raises the entry block
        model.NextPower = board.Next2Block!.PowerNumber;
        expected.CopyFrom(model.Drop(column, power));
        if (expected.IsRefused)
        {
            // A refused drop leaves the board's queue as it was, so the model's advance is undone.
            model.NextPower = power;
            Assert.Equal(expected.Refusal, board.DropNextBlock(column));
            play.Host.Advance(0.3f);
            Assert.Equal(power, board.NextBlockPowerNumber);
            return $"refused drop of {power} into {column}";
        }

        RunTurn(play, () => Assert.Equal(BoardRefusal.NONE, board.DropNextBlock(column)));
        Assert.Equal(model.NextPower, board.NextBlockPowerNumber);
        return $"drop of {power} into {column}";
    }

    /// <summary>
    /// The mirror is built from reports alone, so a missing or wrong report shows up even when the
    /// blocks themselves are right.
    /// </summary>
    private static void Agree(PlayedBoard play, BoardModel model, BoardTurn expected, string what, IEnumerable<double>? scoreSteps = null)
    {
        var grid = model.ToGrid();
        Assert.True(grid.Cast<int>().SequenceEqual(play.Powers().Cast<int>()), $"{what}: the grids differ");
        Assert.True(grid.Cast<int>().SequenceEqual(play.Board.Model.ToGrid().Cast<int>()), $"{what}: the board's own model differs");
        Assert.True(grid.Cast<int>().SequenceEqual(play.Mirror.Cast<int>()), $"{what}: the reported grid differs");
        Assert.True(model.ReturnCell == play.Grid.GetCellIndexOfReturnBlockIfExist(), $"{what}: the return marks differ");

        var reports = play.Reports.Select(r => (r.Cell, r.Power)).ToList();
        var changes = expected.Changes.ToArray().Select(c => (c.Cell, c.Power)).ToList();
        Assert.True(changes.SequenceEqual(reports), $"{what}: reports [{Show(reports)}], the model's [{Show(changes)}]");
        Assert.Equal(expected.Merges.ToArray(), play.Merges);
        if (scoreSteps is not null)
        {
            Assert.Equal(expected.ScoreSteps.ToArray(), scoreSteps);
        }

        // Leaves out events the model's record does not describe, such as the HUD's calls; the
        // bracket in "finish (" keeps a turn's end apart from "finish swap".
        Assert.Equal(ExpectedEvents(expected), play.Events.Where(e => e.StartsWith("merge", StringComparison.Ordinal)
            || e.StartsWith("score", StringComparison.Ordinal) || e.StartsWith("filling", StringComparison.Ordinal)
            || e.StartsWith("finish (", StringComparison.Ordinal) || e == "finish null"));
    }

    /// <summary>The game flow's view of a record: each step's merges then its score, then the turn's end.</summary>
    private static List<string> ExpectedEvents(BoardTurn turn)
    {
        var events = new List<string>();
        var merges = 0;
        // Raising the entry block merges before the first step and uses up Merges[0] without a
        // score event of its own; a first step with two groups then takes Merges[1] and Merges[2].
        if (turn.EntryRaised)
        {
            events.Add($"merge {turn.Merges[merges++]}");
        }

        foreach (var step in turn.Steps)
        {
            for (var g = 0; g < step.GroupCount; g++)
            {
                events.Add($"merge {turn.Merges[merges++]}");
            }

            if (step.GroupCount > 0)
            {
                events.Add(string.Create(CultureInfo.InvariantCulture, $"score {step.Score}"));
            }
        }

        if (turn.Operation == BoardOperation.DOUBLE)
        {
            events.Add(string.Create(CultureInfo.InvariantCulture, $"score {turn.Score}"));
        }

        if (turn.EndsTurn)
        {
            if (turn.Filled)
            {
                events.Add("filling input=True");
            }

            events.Add($"finish {PlayedBoard.Describe(turn.FinishCell)}");
        }

        return events;
    }

    private static string Show(List<(CellIndex Cell, int Power)> reports) => string.Join(" ", reports.Select(r => $"({r.Cell.i},{r.Cell.j})={r.Power}"));

    private static void RunTurn(PlayedBoard play, Action start)
    {
        // Counted before the start, since a turn with nothing to animate can end within the start
        // call itself.
        var turns = play.FinishedTurns.Count;
        start();
        play.RunUntil(() => play.FinishedTurns.Count > turns && play.Board.IsInputEnabled);
    }

    private static CellIndex? RandomBlock(BoardModel model, Random random)
    {
        var cells = new List<CellIndex>();
        for (var i = 0; i < model.Rows; i++)
        {
            for (var j = 0; j < model.Columns; j++)
            {
                if (model[i, j] > 0)
                {
                    cells.Add(new CellIndex(i, j));
                }
            }
        }

        return cells.Count == 0 ? null : cells[random.Next(cells.Count)];
    }

    /// <summary>Columns of random heights and powers, some with gaps, so the first turn has work too.</summary>
    private static int[,] RandomGrid(Random random)
    {
        var grid = new int[7, 5];
        for (var j = 0; j < 5; j++)
        {
            // Heights run from 2 to 7, filled from row 6 downwards: a height of 3 covers rows 6, 5
            // and 4. About one of these cells in four stays empty.
            var height = random.Next(2, 8);
            for (var k = 0; k < height; k++)
            {
                grid[6 - k, j] = random.Next(4) == 0 ? 0 : random.Next(1, 7);
            }
        }

        return grid;
    }
}
