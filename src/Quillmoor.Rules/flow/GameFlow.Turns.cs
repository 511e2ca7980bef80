using Fernhollow;

namespace Quillmoor;

/// <summary>The board's reports of a turn and what they lead to: milestones at the turn's end, a filled board, the continue and the end.</summary>
public sealed partial class GameFlow
{
    private int newBlockPowerNumber;
    private int doubleBlockPowerNumber;
    private CellIndex? turnCell;

    /// <summary>
    /// A merge made a block of the power: a power never reached is pending for the turn's end and
    /// every power below it is filled in; a second copy of a power is offered for doubling.
    /// </summary>
    public void Merged(int blockPowerNumber)
    {
        var opened = RecordOrThrow.openedBlocks;
        if (blockPowerNumber == BoardData.MAX_POWER)
        {
            stage.TopPowerReached();
        }

        if (!opened.TryGetValue(blockPowerNumber, out var state))
        {
            newBlockPowerNumber = blockPowerNumber;
            stage.LevelReached(blockPowerNumber);
            MilestoneRules.FillInBelow(opened, blockPowerNumber, stage.LevelReached);
        }
        else if (state == MilestoneRules.PendingState)
        {
            doubleBlockPowerNumber = blockPowerNumber;
        }
    }

    /// <summary>
    /// The end of a turn: a new power is presented, or else a second copy is offered for doubling;
    /// true when neither was due, so the turn's end is a plain one (an ad break may follow).
    /// </summary>
    public bool TurnFinished(CellIndex? cell)
    {
        // the double-block offer aims at this cell, so it is kept before the milestones
        turnCell = cell;
        if (newBlockPowerNumber != 0)
        {
            var power = newBlockPowerNumber;
            newBlockPowerNumber = 0;
            doubleBlockPowerNumber = 0;
            DisplayNewBlock(power);
            return false;
        }

        if (doubleBlockPowerNumber != 0)
        {
            var power = doubleBlockPowerNumber;
            doubleBlockPowerNumber = 0;
            DisplayDoubleBlock(power);
            return false;
        }

        return true;
    }

    /// <summary>No drop is possible: the continue offer once per game, afterwards the hammer.</summary>
    public void BoardFilled()
    {
        if (RecordOrThrow.continuum)
        {
            OfferHammerIfFilled();
        }
        else
        {
            State = GameState.CONTINUE_OFFERED;
            stage.Open(new FlowPopup(FlowPopupIds.GameOverAd));
        }
    }

    /// <summary>Offers the hammer while the board is filled; true when it was offered.</summary>
    public bool OfferHammerIfFilled()
    {
        if (Board is not { } board || !board.IsFilled())
        {
            return false;
        }

        State = GameState.OUT_OF_MOVES;
        stage.Open(new FlowPopup(FlowPopupIds.OutMoves, HammerCost));
        return true;
    }

    /// <summary>The hammer comes down: a filled board is being played on again.</summary>
    public void HammerApplied()
    {
        if (State == GameState.OUT_OF_MOVES)
        {
            State = GameState.PLAYING;
        }
    }

    // the flag goes first: a continue whose turn ends at once saves the record right away
    public void Continue()
    {
        RecordOrThrow.continuum = true;
        State = GameState.PLAYING;
        stage.Continue();
    }

    /// <summary>Whether the game can still end: a second ending (a late timeout after a refusal) would repeat the popup.</summary>
    public bool CanEnd => !RecordOrThrow.gameFinished;

    /// <summary>The game ends: "game_over" opens, and the record is finished.</summary>
    public void End()
    {
        var record = RecordOrThrow;
        State = GameState.FINISHED;
        stage.Open(new FlowPopup(FlowPopupIds.GameOver));
        record.gameFinished = true;
    }

    /// <summary>
    /// The reports the board makes while it plays a turn of the model, in the board's order, for a
    /// player with no board to play it: each merge step's new powers and then its score (a full
    /// column's raise first), a filled board, and the turn's end. A double books its score alone;
    /// an operation that runs no turn reports nothing.
    /// </summary>
    public void Play(BoardTurn turn)
    {
        ArgumentNullException.ThrowIfNull(turn);
        if (turn.Operation == BoardOperation.DOUBLE)
        {
            AddScore(turn.Score);
            return;
        }

        if (!turn.EndsTurn)
        {
            return;
        }

        // the board asks at the turn's end, with the next block the queue holds by then
        var filled = Board?.IsFilled() ?? turn.Filled;
        var finish = turn.FinishCell;
        if (turn.EntryRaised)
        {
            Merged(turn.Power);
        }

        foreach (var step in turn.Steps)
        {
            if (step.GroupCount == 0)
            {
                continue;
            }

            foreach (var group in turn.GroupsOf(step))
            {
                Merged(group.NewPower);
            }

            AddScore(step.Score);
        }

        if (filled)
        {
            BoardFilled();
        }

        TurnFinished(finish);
    }
}
