using Fernhollow;

namespace Quillmoor;

/// <summary>
/// Plays a dealt game again from its seed and its inputs, with the game's own flow over the board
/// model, and keeps what it computed: the score, the level, the drops, the diamonds and whether
/// the game has ended. Inputs come in batches (<see cref="Append"/>); the flow, the board and the
/// draws stay live between batches, so a batch costs its own inputs only. An input the player
/// could not have given is refused with its <see cref="VerifyRefusal"/> and a message, and the
/// batch it came in changes nothing. What cannot be seen from the inputs (the diamonds brought
/// in, the videos watched) is bounded by its <see cref="FairPlayRules"/>. The accepted inputs are
/// kept packed, one word each: <see cref="ToSnapshot"/> writes them with the seed and the rules,
/// and <see cref="FromSnapshot"/> plays them again to resume an evicted game.
/// </summary>
public sealed partial class GameVerifier : IGameFlowStage
{
    private readonly GameFlow flow;
    private readonly BoardModel board = new();
    private readonly DealtDraws? dealt;
    private readonly IReadOnlyList<int>? recordedDraws;
    private readonly List<FlowPopup> popups = new(4);
    private readonly List<ulong> inputs = [];
    private int recordedUsed;
    private int next;
    private int following;
    private int diamonds;
    private int drops;
    private int triples;
    private int continues;
    private bool started;
    private bool finished;
    private long lastTimeMs;

    /// <summary>
    /// A verifier for the dealt game of <paramref name="seed"/>, at its starting-block choice. It
    /// draws from <paramref name="ranges"/>, the balance's range table read once and shared by the
    /// verifiers of many games (a parsed table is most of a verifier's memory), or from a copy of
    /// its own when none is given.
    /// </summary>
    public GameVerifier(GameBalance balance, FairPlayRules rules, ulong seed, BlocksRangeTable? ranges = null)
        : this(balance, rules, new DealtDraws(seed), null, ranges)
    {
    }

    private GameVerifier(GameBalance balance, FairPlayRules rules, DealtDraws? dealt, IReadOnlyList<int>? recordedDraws, BlocksRangeTable? ranges)
    {
        ArgumentNullException.ThrowIfNull(balance);
        ArgumentNullException.ThrowIfNull(rules);
        Balance = balance;
        Rules = rules;
        this.dealt = dealt;
        this.recordedDraws = recordedDraws;
        flow = new GameFlow(this, SilentRulesLog.Instance) { Prices = balance.Prices };
        if (ranges is null)
        {
            flow.ParseBlocksRangeFile(balance.BlocksRangeText);
        }
        else
        {
            if (!ReferenceEquals(ranges.Text, balance.BlocksRangeText) && !string.Equals(ranges.Text, balance.BlocksRangeText, StringComparison.Ordinal))
            {
                throw new ArgumentException("The range table was read from another text than the balance's blocks range file.", nameof(ranges));
            }

            flow.UseBlocksRanges(ranges);
        }

        Ranges = ranges;
        Reset();
    }

    /// <summary>
    /// A verifier that draws the next blocks from a replay's recorded list instead of a seed: for
    /// replays recorded before games were dealt, never for a ranked game.
    /// </summary>
    public static GameVerifier WithRecordedDraws(GameBalance balance, FairPlayRules rules, IReadOnlyList<int> draws)
    {
        ArgumentNullException.ThrowIfNull(draws);
        return new GameVerifier(balance, rules, null, draws, null);
    }

    /// <summary>A verifier for the dealt game of <paramref name="seed"/> with <paramref name="played"/> played; the result says whether all were.</summary>
    public static GameVerifier Replayed(GameBalance balance, FairPlayRules rules, ulong seed, IReadOnlyList<GameInput> played, out VerifyResult result, BlocksRangeTable? ranges = null)
    {
        var verifier = new GameVerifier(balance, rules, seed, ranges);
        result = verifier.Append(played);
        return verifier;
    }

    public GameBalance Balance { get; }

    /// <summary>The shared range table the verifier draws from; null when it read its own.</summary>
    public BlocksRangeTable? Ranges { get; }

    public FairPlayRules Rules { get; }

    /// <summary>The game's seed, which its draws come from; 0 for a verifier of recorded draws.</summary>
    public ulong Seed => dealt?.GameSeed ?? 0;

    /// <summary>Whether the draws come from the seed (a dealt game) rather than a recorded list.</summary>
    public bool IsDealt => dealt is not null;

    public double Score => flow.Record!.score;

    /// <summary>The highest power reached.</summary>
    public int Level => flow.Level;

    public int Drops => drops;

    /// <summary>How many next blocks have been drawn since the game's start.</summary>
    public int DrawCount => dealt?.Count ?? recordedUsed;

    public int Diamonds => diamonds;

    public bool Started => started;

    public bool Finished => finished;

    /// <summary>The inputs played so far, the start included.</summary>
    public int InputCount => inputs.Count;

    public int TripledRewards => triples;

    public int Continues => continues;

    /// <summary>The time of the last input played, in milliseconds since the game's start.</summary>
    public long LastTimeMs => lastTimeMs;

    /// <summary>The popup that waits for its answer, or null while the board takes input.</summary>
    public FlowPopup? WaitingPopup => popups.Count > 0 ? popups[^1] : null;

    /// <summary>The next block and the one after it, as the player sees them.</summary>
    public int NextPower => next;

    public int FollowingPower => following;

    /// <summary>The board's grid now ([row, column], row 0 at the bottom, 0 for empty).</summary>
    public int[,] Grid() => board.ToGrid();

    BoardModel? IGameFlowStage.Model => board;

    /// <summary>The input played at <paramref name="index"/>.</summary>
    public GameInput InputAt(int index) => GameInput.Unpack(inputs[index]);

    /// <summary>Every input played, in order.</summary>
    public GameInput[] CopyInputs()
    {
        var copy = new GameInput[inputs.Count];
        for (var k = 0; k < copy.Length; k++)
        {
            copy[k] = GameInput.Unpack(inputs[k]);
        }

        return copy;
    }

    /// <summary>
    /// Plays a batch of inputs in order. All are played, or the first that cannot be is refused
    /// and the game is left as it was before the batch.
    /// </summary>
    public VerifyResult Append(IReadOnlyList<GameInput> batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var before = inputs.Count;
        for (var k = 0; k < batch.Count; k++)
        {
            var result = Play(batch[k]);
            if (result.IsRefused)
            {
                if (inputs.Count > before)
                {
                    Rewind(before);
                }

                return result with { Index = k };
            }
        }

        return VerifyResult.Played;
    }

    /// <summary>Plays one input; a refusal changes nothing.</summary>
    public VerifyResult Append(GameInput input)
    {
        var result = Play(input);
        return result.IsRefused ? result with { Index = 0 } : result;
    }

    /// <summary>Back to the game's start, then the first <paramref name="count"/> inputs played again.</summary>
    private void Rewind(int count)
    {
        var kept = inputs.GetRange(0, count);
        Reset();
        foreach (var word in kept)
        {
            var again = Play(GameInput.Unpack(word));
            if (again.IsRefused)
            {
                throw new InvalidOperationException("An input played before is refused when played again: " + again.Message);
            }
        }
    }

    /// <summary>The game as it is before its start: a fresh record and board, the first level's range, the draws from their beginning.</summary>
    private void Reset()
    {
        flow.Record = new BoardData(BoardModel.DefaultRows, BoardModel.DefaultColumns);
        flow.State = GameState.CHOOSING_START;
        flow.ForgetPending();
        board.Load((int[,]?)null);
        board.ClearReturnMark();
        board.NextPower = 0;
        flow.SetBlocksPowerRange(0);
        dealt?.Reseed(dealt.GameSeed);
        recordedUsed = 0;
        popups.Clear();
        inputs.Clear();
        next = 0;
        following = 0;
        diamonds = Rules.StartingDiamonds;
        drops = 0;
        triples = 0;
        continues = 0;
        started = false;
        finished = false;
        lastTimeMs = 0;
    }

    void IGameFlowStage.Open(FlowPopup popup)
    {
        if (popup.Id == FlowPopupIds.GameOver)
        {
            finished = true;
            return;
        }

        popups.Add(popup);
    }

    void IGameFlowStage.LevelReached(int power)
    {
    }

    void IGameFlowStage.TopPowerReached()
    {
    }

    void IGameFlowStage.NewBlockPresented(int power) => board.ClearReturnMark();

    void IGameFlowStage.RemoveRetired(int power) => board.RemoveRetired(1, power);

    void IGameFlowStage.Double(CellIndex cell) => flow.Play(board.Double(cell));

    void IGameFlowStage.Continue() => flow.Play(board.Continue());

    void IGameFlowStage.SettleAfterRemoval()
    {
        SetNextBlock();
        SetNextBlock();
        flow.Play(board.RunTurn());
    }

    /// <summary>The next-block queue, as the board keeps it: the given power or the block after it, then a fresh draw.</summary>
    private void SetNextBlock(int power = 0)
    {
        next = power > 0 ? power : following;
        following = Draw();
        board.NextPower = next;
    }

    private int Draw()
    {
        if (dealt is not null)
        {
            return flow.DrawNextPower(dealt);
        }

        // a recorded game that draws more than it recorded goes on with the smallest block; its boards will differ
        return recordedUsed < recordedDraws!.Count ? recordedDraws[recordedUsed++] : 1;
    }

    private static int SaturatingAdd(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);
}
