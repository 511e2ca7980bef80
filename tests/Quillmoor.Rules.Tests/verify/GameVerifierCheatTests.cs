/*
 * Plays seeded games through GameVerifier and checks that a wrong input, alone or within a batch,
 * is refused with the expected code and leaves the state as it was. An entry of Cases joins the
 * rules, the expected code and a function that plays the game into the right situation, where one
 * is needed, and then returns the bad input without appending it. The helpers at the end do that
 * playing through VerifiedPlay.PlayUntil, which takes the condition to stop at. The same balance,
 * rules, seed and inputs lead to the same state, which lets a second verifier follow the first.
 */
using Fernhollow;

namespace Quillmoor.Rules.Tests.Verify;

/// <summary>
/// Inputs no honest player could give, each refused with its code and a message, and the game
/// left exactly as it was: the next honest input still plays.
/// </summary>
public class GameVerifierCheatTests
{
    /// <summary>
    /// With the seed fixed, the helpers meet the same blocks and popups on every run. Under another
    /// seed a wanted popup might not open or no column might fill, and the helpers' own asserts
    /// would then fail.
    /// </summary>
    private const ulong Seed = 0xC0FFEE_1234_5678UL;

    /// <summary>The situation a cheat is tried in (rules, how far the game is played) and the cheat.</summary>
    private static readonly Dictionary<string, (FairPlayRules Rules, Func<GameVerifier, GameInput> Cheat, VerifyRefusal Expected)> Cases = new()
    {
        ["a drop into a full column"] = (VerifiedPlay.Rules, FullColumnDrop, VerifyRefusal.COLUMN_FULL),
        ["a drop into a column right of the board"] = (VerifiedPlay.Rules, g => Started(g, GameInput.Drop(BoardData.COLUMNS, g.LastTimeMs)), VerifyRefusal.COLUMN_OUTSIDE_BOARD),
        ["a drop into a column left of the board"] = (VerifiedPlay.Rules, g => Started(g, GameInput.Drop(-1, g.LastTimeMs)), VerifyRefusal.COLUMN_OUTSIDE_BOARD),
        ["a drop before the start"] = (VerifiedPlay.Rules, _ => GameInput.Drop(0), VerifyRefusal.NOT_STARTED),
        ["a second start"] = (VerifiedPlay.Rules, g => Started(g, GameInput.Start(1, g.LastTimeMs)), VerifyRefusal.ALREADY_STARTED),
        ["a starting block not on offer"] = (VerifiedPlay.Rules, _ => GameInput.Start(13), VerifyRefusal.START_NOT_OFFERED),
        ["a starting block the diamonds do not pay"] = (new FairPlayRules(399), _ => GameInput.Start(11), VerifyRefusal.START_UNAFFORDABLE),
        ["a bought starting block in the day's game"] = (FairPlayRules.Daily(5000), _ => GameInput.Start(10), VerifyRefusal.START_NOT_OFFERED),
        ["a hammer the diamonds do not pay"] = (new FairPlayRules(0), g => Dropped(g, c => GameInput.Hammer(c, g.LastTimeMs)), VerifyRefusal.HAMMER_UNAFFORDABLE),
        ["a swap the diamonds do not pay"] = (new FairPlayRules(79), g => TwoBlocks(g, (a, b) => GameInput.Swap(a, b, g.LastTimeMs)), VerifyRefusal.SWAP_UNAFFORDABLE),
        ["a return the diamonds do not pay"] = (new FairPlayRules(47), g => Dropped(g, _ => GameInput.Answer(ReplayInput.RETURN, g.LastTimeMs)), VerifyRefusal.RETURN_UNAFFORDABLE),
        ["a return with no block dropped"] = (VerifiedPlay.Rules, g => Started(g, GameInput.Answer(ReplayInput.RETURN, g.LastTimeMs)), VerifyRefusal.NO_RETURN_BLOCK),
        ["a hammer on an empty cell"] = (VerifiedPlay.Rules, g => Dropped(g, c => GameInput.Hammer(new CellIndex(c.i, (c.j + 1) % BoardData.COLUMNS), g.LastTimeMs)), VerifyRefusal.BAD_CELL),
        ["a hammer off the board"] = (VerifiedPlay.Rules, g => Dropped(g, _ => GameInput.Hammer(new CellIndex(BoardData.ROWS, 0), g.LastTimeMs)), VerifyRefusal.BAD_CELL),
        ["a swap of a cell with itself"] = (VerifiedPlay.Rules, g => Dropped(g, c => GameInput.Swap(c, c, g.LastTimeMs)), VerifyRefusal.BAD_CELL),
        ["a tripled reward over the cap"] = (new FairPlayRules(500, maxTripledRewards: 0), g => AtPopup(g, FlowPopupIds.BlockPresent, ReplayInput.TRIPLE), VerifyRefusal.TRIPLE_OVER_CAP),
        ["a continue in the day's game"] = (FairPlayRules.Daily(500), g => AtPopup(g, FlowPopupIds.GameOverAd, ReplayInput.CONTINUE), VerifyRefusal.CONTINUE_OVER_CAP),
        ["a drop while a reward waits"] = (VerifiedPlay.Rules, g => AtPopup(g, FlowPopupIds.BlockPresent, ReplayInput.DROP), VerifyRefusal.POPUP_WAITING),
        ["a hammer while a reward waits"] = (new FairPlayRules(5000), g => AtPopupThen(g, FlowPopupIds.BlockPresent, v => GameInput.Hammer(AnyBlock(v), v.LastTimeMs)), VerifyRefusal.POPUP_WAITING),
        ["the removal closed while a reward waits"] = (VerifiedPlay.Rules, g => AtPopup(g, FlowPopupIds.BlockPresent, ReplayInput.CLOSE), VerifyRefusal.POPUP_WAITING),
        ["a reward claimed with no popup open"] = (VerifiedPlay.Rules, g => Started(g, GameInput.Answer(ReplayInput.CLAIM, g.LastTimeMs)), VerifyRefusal.NO_SUCH_POPUP),
        ["an end with drops still possible"] = (VerifiedPlay.Rules, g => Started(g, GameInput.Answer(ReplayInput.END, g.LastTimeMs)), VerifyRefusal.NO_SUCH_POPUP),
        ["a double of another power than offered"] = (VerifiedPlay.Rules, g => AtPopupThen(g, FlowPopupIds.DoubleBlock, v => GameInput.Double(v.WaitingPopup!.Value.Power + 1, v.LastTimeMs)), VerifyRefusal.DOUBLE_NOT_OFFERED),
        ["a double the diamonds do not pay"] = (new FairPlayRules(0), g => AtPopupThen(g, FlowPopupIds.DoubleBlock, v => GameInput.Double(v.WaitingPopup!.Value.Power, v.LastTimeMs)), VerifyRefusal.DOUBLE_UNAFFORDABLE),
        ["a drop after the game's end"] = (FairPlayRules.Daily(0), g => Ended(g, GameInput.Drop(0, g.LastTimeMs)), VerifyRefusal.GAME_OVER),
        ["a continue after the game's end"] = (FairPlayRules.Daily(0), g => Ended(g, GameInput.Answer(ReplayInput.CONTINUE, g.LastTimeMs)), VerifyRefusal.GAME_OVER),
        ["an input over the game's length"] = (new FairPlayRules(500, maxInputs: 12), g => Played(g, 12, v => GameInput.Drop(0, v.LastTimeMs)), VerifyRefusal.TOO_MANY_INPUTS),
        ["a time before the last input's"] = (VerifiedPlay.Rules, g => Played(g, 5, v => GameInput.Drop(0, v.LastTimeMs - 1)), VerifyRefusal.TIME_BACKWARDS),
        ["a negative time"] = (VerifiedPlay.Rules, _ => GameInput.Start(1, -5), VerifyRefusal.BAD_TIME),
        ["a time beyond any game"] = (VerifiedPlay.Rules, _ => GameInput.Start(1, FairPlayRules.MaxTimeMs + 1), VerifyRefusal.BAD_TIME),
        ["no kind of input"] = (VerifiedPlay.Rules, g => Started(g, new GameInput((ReplayInput)42, g.LastTimeMs)), VerifyRefusal.UNKNOWN_INPUT),
    };

    /// <summary>
    /// Only the names are handed to the test runner; the test looks up rules, function and code in
    /// Cases, so a new entry there is run without further wiring.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheCheatIsRefusedWithItsCodeAndChangesNothing(string name)
    {
        var (rules, cheat, expected) = Cases[name];
        var game = new GameVerifier(VerifiedPlay.Balance, rules, Seed);
        var input = cheat(game);
        // Taken after the cheat is built, because building it plays the game forward; an earlier
        // state would differ for that reason alone.
        var before = VerifiedPlay.State(game);

        var result = game.Append([input]);

        Assert.Equal(expected, result.Refusal);
        // Index is the place within the appended batch, 0 for a single input. The message counts
        // over the whole game instead: after 12 accepted inputs it starts with "input 12 (".
        Assert.Equal(0, result.Index);
        Assert.StartsWith($"input {game.InputCount} (", result.Message, StringComparison.Ordinal);
        Assert.Equal(before, VerifiedPlay.State(game));
        // A finished game, or one whose inputs are used up, takes no further input, so the check
        // that play goes on is left out for it.
        if (!game.Finished && game.InputCount < rules.MaxInputs)
        {
            // the game goes on as if the cheat had never come
            var inputs = game.InputCount;
            // The condition never holds, so the input limit or the game's end stops this run; one
            // accepted input is enough for the assert below.
            VerifiedPlay.PlayUntil(game, _ => false, firstColumn: 2, maxInputs: 3);
            Assert.True(game.InputCount > inputs, $"no honest input played after the cheat: {VerifiedPlay.State(game)}");
        }
    }

    /// <summary>
    /// A batch is taken whole or not at all. Four good inputs come before the bad drop into column
    /// 9, so Index is 4, and the state afterwards must show none of the four.
    /// </summary>
    [Fact]
    public void ABatchWithACheatInItChangesNothingAndItsHonestPartPlaysAfterwards()
    {
        var game = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed);
        VerifiedPlay.PlayUntil(game, g => g.Drops >= 10);
        var before = VerifiedPlay.State(game);
        var probe = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed);
        // The probe reaches the same point by replaying the game's inputs, so the next six honest
        // inputs can be found without touching the game under test.
        probe.Append(game.CopyInputs());
        var honest = VerifiedPlay.PlayUntil(probe, g => g.InputCount >= game.InputCount + 6);
        Assert.Equal(6, honest.Count);

        // The bad drop carries the time of the input before it, so the refusal is for the column
        // and not for a time running backwards.
        var result = game.Append([.. honest.Take(4), GameInput.Drop(9, honest[3].TimeMs), .. honest.Skip(4)]);

        Assert.Equal(VerifyRefusal.COLUMN_OUTSIDE_BOARD, result.Refusal);
        Assert.Equal(4, result.Index);
        Assert.Equal(before, VerifiedPlay.State(game));
        Assert.False(game.Append(honest).IsRefused);
        // The six inputs must now lead to the probe's state, which would not match if anything of
        // the refused batch had stayed behind.
        Assert.Equal(VerifiedPlay.State(probe), VerifiedPlay.State(game));
    }

    /// <summary>
    /// The blocks drawn depend on the seed, so inputs made for one seed either stop fitting on
    /// another or lead to another result. Which of the two happens is left open: a refusal passes,
    /// and so does a different score.
    /// </summary>
    [Fact]
    public void AGameSplicedFromTwoSeedsIsRefusedOrScoresOtherwise()
    {
        var a = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed);
        var inputsA = VerifiedPlay.PlayUntil(a, _ => false);
        var b = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed + 1);
        var inputsB = VerifiedPlay.PlayUntil(b, _ => false, firstColumn: 3);
        Assert.True(a.Finished && b.Finished);

        // the inputs of one seed's game given for another seed's
        var other = GameVerifier.Replayed(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed + 1, inputsA, out var forOther);
        Assert.True(forOther.IsRefused || other.Score != a.Score, $"seed A's game on seed B: {forOther}, score {other.Score}");

        // the start of A's game and the end of B's, for B's score
        var half = inputsA.Count / 2;
        // The times of B's game count from its own start, so they are moved on by the time of A's
        // input at the cut. The joined times then do not run backwards, and the splice is not
        // refused for that alone.
        var tail = inputsB.Skip(inputsB.Count / 2).Select(i => i with { TimeMs = i.TimeMs + inputsA[half].TimeMs });
        var spliced = GameVerifier.Replayed(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed, [.. inputsA.Take(half), .. tail], out var splice);
        Assert.True(splice.IsRefused || spliced.Score != b.Score, $"the spliced game: {splice}, score {spliced.Score}");
    }

    /// <summary>
    /// The caller builds the cheat, time included, before this method plays the start, so its time
    /// may be out of date. Raising it to the current LastTimeMs leaves the input itself as the
    /// reason for refusal. The condition holds at its first check, so play stops once the start is
    /// in.
    /// </summary>
    private static GameInput Started(GameVerifier game, GameInput cheat)
    {
        VerifiedPlay.PlayUntil(game, _ => true);
        return cheat with { TimeMs = Math.Max(cheat.TimeMs, game.LastTimeMs) };
    }

    /// <summary>After the start and one drop, with no popup open: the cheat aims at the dropped block's landing cell.</summary>
    private static GameInput Dropped(GameVerifier game, Func<CellIndex, GameInput> cheat)
    {
        // Playing on until no popup waits keeps POPUP_WAITING from hiding the expected code.
        // AnyBlock then gives the first block counted from row 0; the case of the empty cell moves
        // one column right from it, wrapping from the last column to the first.
        VerifiedPlay.PlayUntil(game, g => g.Drops >= 1 && g.WaitingPopup is null);
        return cheat(AnyBlock(game)) with { TimeMs = game.LastTimeMs };
    }

    private static GameInput TwoBlocks(GameVerifier game, Func<CellIndex, CellIndex, GameInput> cheat)
    {
        // Merges can leave fewer blocks than there were drops, so it is the blocks that are
        // counted.
        VerifiedPlay.PlayUntil(game, g => g.WaitingPopup is null && Blocks(g).Count() >= 2);
        var blocks = Blocks(game).Take(2).ToArray();
        return cheat(blocks[0], blocks[1]) with { TimeMs = game.LastTimeMs };
    }

    /// <summary>
    /// A drop needs a column and is built apart; the other answers carry only their kind and time.
    /// </summary>
    private static GameInput AtPopup(GameVerifier game, string popup, ReplayInput cheat) =>
        AtPopupThen(game, popup, g => cheat == ReplayInput.DROP ? GameInput.Drop(0, g.LastTimeMs) : GameInput.Answer(cheat, g.LastTimeMs));

    private static GameInput AtPopupThen(GameVerifier game, string popup, Func<GameVerifier, GameInput> cheat)
    {
        VerifiedPlay.PlayUntil(game, g => g.WaitingPopup?.Id == popup);
        // PlayUntil can return without its condition having been met, for instance when the game
        // ends first. Without this check the cheat would be tried in the wrong situation and fail
        // with a puzzling code.
        Assert.True(game.WaitingPopup?.Id == popup, $"the game of seed {Seed} never opened \"{popup}\"");
        return cheat(game);
    }

    /// <summary>
    /// The cheat was built before the game was played, so its time is replaced by that of the last
    /// input; otherwise it would lie in the past.
    /// </summary>
    private static GameInput Ended(GameVerifier game, GameInput cheat)
    {
        VerifiedPlay.PlayUntil(game, _ => false);
        Assert.True(game.Finished);
        return cheat with { TimeMs = game.LastTimeMs };
    }

    private static GameInput Played(GameVerifier game, int inputs, Func<GameVerifier, GameInput> cheat)
    {
        VerifiedPlay.PlayUntil(game, g => g.InputCount >= inputs);
        // The count must be exact: the length case allows 12 inputs, so its cheat has to be the
        // thirteenth.
        Assert.Equal(inputs, game.InputCount);
        return cheat(game);
    }

    /// <summary>The game played on until a column is full and its entry block differs from the next one; a drop there.</summary>
    private static GameInput FullColumnDrop(GameVerifier game)
    {
        // The condition is checked as the game goes on, since a full column can be broken up again
        // by a later merge; play stops while it is still full.
        VerifiedPlay.PlayUntil(game, g => g.WaitingPopup is null && FullColumn(g) >= 0);
        var column = FullColumn(game);
        Assert.True(column >= 0, "no column ever filled up");
        return GameInput.Drop(column, game.LastTimeMs);
    }

    /// <summary>
    /// Gives the leftmost full column whose block in row 0 differs from the next power, or -1 if
    /// there is none. A full column with an equal block in row 0 is passed over, so the drop finds
    /// no equal block to join at the entry.
    /// </summary>
    private static int FullColumn(GameVerifier game)
    {
        var grid = game.Grid();
        for (var j = 0; j < BoardData.COLUMNS; j++)
        {
            var full = Enumerable.Range(0, BoardData.ROWS).All(i => grid[i, j] != 0);
            if (full && grid[0, j] != game.NextPower)
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>
    /// First throws on an empty board, so callers must have a block in play before they ask.
    /// </summary>
    private static CellIndex AnyBlock(GameVerifier game) => Blocks(game).First();

    /// <summary>
    /// Goes through the rows from 0 and each row from the left, on a grid fetched when the
    /// enumeration starts. A caller that has played on must call it again to see the new blocks.
    /// </summary>
    private static IEnumerable<CellIndex> Blocks(GameVerifier game)
    {
        var grid = game.Grid();
        for (var i = 0; i < BoardData.ROWS; i++)
        {
            for (var j = 0; j < BoardData.COLUMNS; j++)
            {
                if (grid[i, j] != 0)
                {
                    yield return new CellIndex(i, j);
                }
            }
        }
    }
}
