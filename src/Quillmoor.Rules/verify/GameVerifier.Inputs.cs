/*
 * Checks one input at a time against the state of the game and, when it fits, applies it to the
 * board, the flow, the diamonds and the popup list. Play makes the checks common to all kinds,
 * hands the input to its kind's handler, and records it only when that returns NONE. Handlers make
 * every test they refuse on before they change anything, since Append does not rewind after a
 * single refused input. The last popup decides what fits: board moves need none waiting, answers
 * need theirs on top, and the hammer can be either.
 */
using Fernhollow;

namespace Quillmoor;

/// <summary>Each kind of input: what makes it one the player could give, then what it does, in the order the game does it.</summary>
public sealed partial class GameVerifier
{
    /// <summary>
    /// Append calls this for new inputs and Rewind for recorded ones, so the same state and input
    /// must give the same outcome each time. The -1 in a refusal is a placeholder index that Append
    /// replaces with the input's place in its batch.
    /// </summary>
    private VerifyResult Play(GameInput input)
    {
        var n = inputs.Count;
        // The cast to uint turns a negative kind into a huge number, so one comparison rejects
        // both ends of the range. The name is looked up only for a kind inside it, as the refusal
        // below needs a name too.
        var name = (uint)input.Kind <= (uint)ReplayInput.RETURN ? GameInput.Name(input.Kind) : "input";
        VerifyResult Refuse(VerifyRefusal why, string message) => new(why, -1, $"input {n} ({name}): {message}");

        if ((uint)input.Kind > (uint)ReplayInput.RETURN)
        {
            return Refuse(VerifyRefusal.UNKNOWN_INPUT, $"{(int)input.Kind} is no kind of input");
        }

        // The flag is set in the stage's Open when the flow opens the game-over popup; that popup
        // is not added to the list, so this test is what stops later inputs.
        if (finished)
        {
            return Refuse(VerifyRefusal.GAME_OVER, "the game has ended");
        }

        // Here n counts the inputs already accepted: with a limit of 3, the third input arrives
        // with n = 2 and plays, the fourth with n = 3 and is refused.
        if (n >= Rules.MaxInputs)
        {
            return Refuse(VerifyRefusal.TOO_MANY_INPUTS, $"a game has at most {Rules.MaxInputs} inputs");
        }

        if (input.TimeMs is < 0 or > FairPlayRules.MaxTimeMs)
        {
            return Refuse(VerifyRefusal.BAD_TIME, $"the time {input.TimeMs} ms is not one of a game");
        }

        // Equal times are accepted, so two inputs may share a millisecond; only a step back is
        // refused.
        if (input.TimeMs < lastTimeMs)
        {
            return Refuse(VerifyRefusal.TIME_BACKWARDS, $"the time {input.TimeMs} ms comes before the last input's {lastTimeMs} ms");
        }

        // From here on the handlers other than Start can rely on a drawn next block and a flow in
        // its playing state.
        if (!started && input.Kind != ReplayInput.START)
        {
            return Refuse(VerifyRefusal.NOT_STARTED, "the starting block has not been chosen");
        }

        string message;
        // Each handler returns NONE after it has changed the game, or a refusal with its message
        // and the game untouched.
        var why = input.Kind switch
        {
            ReplayInput.START => Start(input, out message),
            ReplayInput.DROP => Drop(input.Column, out message),
            ReplayInput.CLAIM or ReplayInput.TRIPLE => Claim(input.Kind == ReplayInput.TRIPLE, out message),
            ReplayInput.DOUBLE => Double(input.Power, out message),
            ReplayInput.DECLINE => Answer(FlowPopupIds.DoubleBlock, out message),
            ReplayInput.CLOSE => Answer(FlowPopupIds.BlockEliminated, out message),
            ReplayInput.CONTINUE => Continue(out message),
            ReplayInput.END => End(out message),
            ReplayInput.HAMMER => Hammer(input.Cell, out message),
            ReplayInput.SWAP => Swap(input.Cell, input.Other, out message),
            _ => Return(out message),
        };
        if (why != VerifyRefusal.NONE)
        {
            return Refuse(why, message);
        }

        // Time and input are stored only after success, so the list holds nothing but inputs that
        // played. Rewind and the snapshots depend on that, and throw if a stored input is refused
        // when played again.
        lastTimeMs = input.TimeMs;
        // Fields the kind does not use are dropped before packing, so a drop that also carried a
        // cell is stored as a plain drop.
        inputs.Add(Normalized(input).Pack());
        return VerifyResult.Played;
    }

    /// <summary>The input with only what its kind names, so that it packs.</summary>
    private static GameInput Normalized(GameInput input) => input.Kind switch
    {
        ReplayInput.START or ReplayInput.DOUBLE => new GameInput(input.Kind, input.TimeMs, Power: input.Power),
        ReplayInput.DROP => GameInput.Drop(input.Column, input.TimeMs),
        ReplayInput.HAMMER => GameInput.Hammer(input.Cell, input.TimeMs),
        ReplayInput.SWAP => GameInput.Swap(input.Cell, input.Other, input.TimeMs),
        _ => GameInput.Answer(input.Kind, input.TimeMs),
    };

    /// <summary>The starting-block choice: a block on offer that the diamonds pay for; it is the first block, and the one after it is drawn.</summary>
    private VerifyRefusal Start(GameInput input, out string message)
    {
        if (started)
        {
            message = "the starting block has already been chosen";
            return VerifyRefusal.ALREADY_STARTED;
        }

        // A negative price means the block is not on offer; a price of zero passes and costs
        // nothing.
        var price = Rules.PriceOfStart(input.Power);
        if (price < 0)
        {
            message = $"the block {input.Power} is not offered as a start (offered: {string.Join(", ", Rules.StartOffers.Select(o => o.Power))})";
            return VerifyRefusal.START_NOT_OFFERED;
        }

        if (price > diamonds)
        {
            message = $"the block {input.Power} costs {price} diamonds, and the game has {diamonds}";
            return VerifyRefusal.START_UNAFFORDABLE;
        }

        started = true;
        // The chosen block becomes the next block and the one after it is drawn at once, before
        // the flow opens the starting block, so this draw uses the range set by Reset. Moving it
        // could change the sequence a seed gives.
        SetNextBlock(input.Power);
        flow.OpenStartingBlock(input.Power);
        flow.State = GameState.PLAYING;
        diamonds -= price;
        message = string.Empty;
        return VerifyRefusal.NONE;
    }

    private VerifyRefusal Drop(int column, out string message)
    {
        if (BoardTakesInput(out message) is { } waiting)
        {
            return waiting;
        }

        // The uint comparison also refuses negative columns, and it must come before the board is
        // indexed by column below.
        if ((uint)column >= (uint)board.Columns)
        {
            message = $"the board has no column {column}";
            return VerifyRefusal.COLUMN_OUTSIDE_BOARD;
        }

        // settling a gap never changes how full a column is, so the model would refuse exactly these
        if (board.GetEmptyColumnCell(column) is null && (board[0, column] != next || next >= board.TopPower))
        {
            // A full column still takes a block equal to its entry block, at row 0, if that power
            // is below TopPower. With 5 at the entry and a TopPower above 5, a next block of 5
            // goes on and a 6 ends here.
            message = $"column {column} is full and its entry block {board[0, column]} does not take the block {next}";
            return VerifyRefusal.COLUMN_FULL;
        }

        var turn = board.Drop(column, next);
        // A refusal by the model at this point means the checks above and the model disagree,
        // which is a program error and not the player's, so it throws instead of returning a
        // refusal.
        if (turn.IsRefused)
        {
            throw new InvalidOperationException($"The board refused a drop into column {column} that was checked: {turn.Refusal}");
        }

        // the dropped block has entered: the queue moves on before the turn's reports
        SetNextBlock();
        drops++;
        flow.Play(turn);
        return VerifyRefusal.NONE;
    }

    private VerifyRefusal Claim(bool tripled, out string message)
    {
        if (Top(FlowPopupIds.BlockPresent, out message) is { } wrong)
        {
            return wrong;
        }

        // The cap limits only tripled claims; a plain claim of the same popup is still accepted
        // once it is reached.
        if (tripled && triples >= Rules.MaxTripledRewards)
        {
            message = $"a game's videos triple at most {Rules.MaxTripledRewards} rewards";
            return VerifyRefusal.TRIPLE_OVER_CAP;
        }

        // The reward is read before its popup goes. The popup goes before the flow runs, because
        // the flow may add popups at the end of the list and a later removal would take one of
        // those.
        var reward = popups[^1].Value;
        popups.RemoveAt(popups.Count - 1);
        if (tripled)
        {
            triples++;
        }

        // The 3L makes the product a long, so tripling cannot overflow, and the sum stops at
        // int.MaxValue. With 100 diamonds and a reward of 50, a triple gives 250 and a plain claim
        // 150.
        diamonds = SaturatingAdd(diamonds, tripled ? 3L * reward : reward);

        // the check for retired powers runs once the diamonds have flown in
        flow.RemoveRetiredIfAny();
        return VerifyRefusal.NONE;
    }

    private VerifyRefusal Double(int power, out string message)
    {
        if (Top(FlowPopupIds.DoubleBlock, out message) is { } wrong)
        {
            return wrong;
        }

        var offer = popups[^1];
        // The power must be the one in the popup, and the flow must also agree that it can be
        // doubled now.
        if (power != offer.Power || !flow.CanDouble(power))
        {
            message = $"the double is offered for the block {offer.Power}, not {power}";
            return VerifyRefusal.DOUBLE_NOT_OFFERED;
        }

        if (offer.Value > diamonds)
        {
            message = $"the double costs {offer.Value} diamonds, and the game has {diamonds}";
            return VerifyRefusal.DOUBLE_UNAFFORDABLE;
        }

        popups.RemoveAt(popups.Count - 1);
        flow.Double(power);
        diamonds -= offer.Value;
        flow.RemoveRetiredIfAny();
        return VerifyRefusal.NONE;
    }

    /// <summary>The answer that only closes its popup: the declined double, the closed removal.</summary>
    private VerifyRefusal Answer(string popup, out string message)
    {
        if (Top(popup, out message) is { } wrong)
        {
            return wrong;
        }

        popups.RemoveAt(popups.Count - 1);
        // Only the closed removal has a follow-up in the flow; a declined double leaves the flow
        // and the diamonds as they are.
        if (popup == FlowPopupIds.BlockEliminated)
        {
            flow.EliminationClosed();
        }

        return VerifyRefusal.NONE;
    }

    private VerifyRefusal Continue(out string message)
    {
        if (Top(FlowPopupIds.GameOverAd, out message) is { } wrong)
        {
            return wrong;
        }

        // The cap is tested while the popup is still open, so after this refusal the game can
        // still be ended with END.
        if (continues >= Rules.MaxContinues)
        {
            message = $"a game's videos bring at most {Rules.MaxContinues} continues";
            return VerifyRefusal.CONTINUE_OVER_CAP;
        }

        popups.RemoveAt(popups.Count - 1);
        continues++;
        flow.Continue();
        return VerifyRefusal.NONE;
    }

    /// <summary>The end: the continue or the hammer declined on a board where no drop is possible.</summary>
    private VerifyRefusal End(out string message)
    {
        var top = WaitingPopup?.Id;
        if (top is not (FlowPopupIds.GameOverAd or FlowPopupIds.OutMoves))
        {
            // The two refusals differ: with no popup the game is simply not over, while another
            // popup has to be answered first.
            message = top is null ? "a game ends only when no drop is possible" : $"\"{top}\" waits for its answer";
            return top is null ? VerifyRefusal.NO_SUCH_POPUP : VerifyRefusal.POPUP_WAITING;
        }

        popups.RemoveAt(popups.Count - 1);
        // Nothing here sets the finished flag; it turns true when the flow opens the game-over
        // popup through the stage's Open.
        flow.End();
        message = string.Empty;
        return VerifyRefusal.NONE;
    }

    /// <summary>The hammer: from the power-ups while the board takes input, or as the answer to "out_moves".</summary>
    private VerifyRefusal Hammer(CellIndex cell, out string message)
    {
        // Remembered now because the same input has two ways in: as an answer it skips the test
        // for a waiting popup and must later remove that popup.
        var answersOutOfMoves = WaitingPopup?.Id == FlowPopupIds.OutMoves;
        if (!answersOutOfMoves && BoardTakesInput(out message) is { } waiting)
        {
            return waiting;
        }

        if (BadCell(cell, out message) is { } bad)
        {
            return bad;
        }

        // The cost is kept in a local before HammerApplied runs, so nothing the flow changes there
        // can alter what this blow costs.
        var cost = flow.HammerCost;
        if (cost > diamonds)
        {
            message = $"the hammer costs {cost} diamonds, and the game has {diamonds}";
            return VerifyRefusal.HAMMER_UNAFFORDABLE;
        }

        // Removed only once the cell and the price have passed, so a refused hammer leaves the
        // popup waiting for another answer.
        if (answersOutOfMoves)
        {
            popups.RemoveAt(popups.Count - 1);
        }

        flow.HammerApplied();
        diamonds -= cost;
        var turn = board.Hammer(cell);

        // the blow is over before its turn plays: leaving hammer mode offers the hammer again on a filled board
        flow.OfferHammerIfFilled();
        flow.Play(turn);
        return VerifyRefusal.NONE;
    }

    private VerifyRefusal Swap(CellIndex a, CellIndex b, out string message)
    {
        if (BoardTakesInput(out message) is { } waiting)
        {
            return waiting;
        }

        // The second cell is looked at only when the first is good, so the message belongs to the
        // first bad cell.
        if ((BadCell(a, out message) ?? BadCell(b, out message)) is { } bad)
        {
            return bad;
        }

        if (a == b)
        {
            message = "a swap takes two cells, not one twice";
            return VerifyRefusal.BAD_CELL;
        }

        // The price is checked before the board swaps, which keeps the diamonds from going below
        // zero.
        var cost = flow.SwapCost;
        if (cost > diamonds)
        {
            message = $"the swap costs {cost} diamonds, and the game has {diamonds}";
            return VerifyRefusal.SWAP_UNAFFORDABLE;
        }

        diamonds -= cost;
        flow.Play(board.Swap(a, b));
        return VerifyRefusal.NONE;
    }

    /// <summary>The last dropped block taken back into the next-block slot; the block after it is drawn again.</summary>
    private VerifyRefusal Return(out string message)
    {
        if (BoardTakesInput(out message) is { } waiting)
        {
            return waiting;
        }

        if (!flow.IsReturnOffered)
        {
            message = $"the return is offered above level {flow.Prices.ReturnAbilityActivationLevel}";
            return VerifyRefusal.RETURN_NOT_OFFERED;
        }

        // The board's return mark is gone after Reset and whenever the flow presents a new block,
        // so a return can be refused although blocks were dropped earlier.
        if (board.ReturnCell is null)
        {
            message = "no dropped block is there to take back";
            return VerifyRefusal.NO_RETURN_BLOCK;
        }

        var cost = flow.ReturnBlockCost;
        if (cost > diamonds)
        {
            message = $"the return costs {cost} diamonds, and the game has {diamonds}";
            return VerifyRefusal.RETURN_UNAFFORDABLE;
        }

        var turn = board.Return();
        diamonds -= cost;
        // The returned block replaces the whole queue: with 3 next, 4 following and a 2 taken
        // back, next becomes 2, following is a fresh draw, and the 3 and 4 are gone. Draws already
        // used are not given back.
        SetNextBlock(turn.Power);
        return VerifyRefusal.NONE;
    }

    /// <summary>Null when no popup waits; otherwise why the board takes no input now.</summary>
    private VerifyRefusal? BoardTakesInput(out string message)
    {
        // Only the last popup counts, so those under it wait until it is answered.
        if (WaitingPopup is { } popup)
        {
            message = $"\"{popup.Id}\" waits for its answer";
            return VerifyRefusal.POPUP_WAITING;
        }

        message = string.Empty;
        return null;
    }

    /// <summary>Null when the popup on top is <paramref name="id"/>; otherwise why the answer does not fit.</summary>
    private VerifyRefusal? Top(string id, out string message)
    {
        if (WaitingPopup is not { } popup)
        {
            message = $"no popup is open; the answer is one to \"{id}\"";
            return VerifyRefusal.NO_SUCH_POPUP;
        }

        // An answer to a popup lower in the list is refused too, which keeps the answers in
        // last-opened, first-answered order.
        if (popup.Id != id)
        {
            message = $"\"{popup.Id}\" waits for its answer, not \"{id}\"";
            return VerifyRefusal.POPUP_WAITING;
        }

        message = string.Empty;
        return null;
    }

    private VerifyRefusal? BadCell(CellIndex cell, out string message)
    {
        // Existence is tested first, so the power is read only from a cell on the board; a power
        // of 0 marks an empty cell.
        if (!board.IsCellExist(cell))
        {
            message = $"the board has no cell [{cell.i}, {cell.j}]";
            return VerifyRefusal.BAD_CELL;
        }

        if (board.GetPower(cell) == 0)
        {
            message = $"the cell [{cell.i}, {cell.j}] is empty";
            return VerifyRefusal.BAD_CELL;
        }

        message = string.Empty;
        return null;
    }
}
