using System.Globalization;
using System.Text;
using Quillmoor;

namespace ServerLoad.Games;

/// <summary>
/// A dealt game played honestly on the client's side, as the game would play it: the rules'
/// verifier holds the board (each popup answered plainly, each block dropped where it merges, else
/// in the emptiest column that takes it), and the inputs go out in batches.
/// </summary>
internal sealed class HonestGame
{
    private readonly GameVerifier game;
    private int column;

    public HonestGame(string gameId, ulong seed, GameBalance balance)
        : this(gameId, new GameVerifier(balance, new FairPlayRules(0), seed))
    {
    }

    private HonestGame(string gameId, GameVerifier game)
    {
        GameId = gameId;
        this.game = game;
    }

    public string GameId { get; }

    /// <summary>The game played on from the inputs <see cref="Packed"/> gave.</summary>
    public static HonestGame Resume(string gameId, ulong seed, GameBalance balance, byte[] packed) =>
        new(gameId, GameVerifier.FromPackedInputs(balance, new FairPlayRules(0), seed, packed));

    /// <summary>The inputs played so far, 8 bytes each, to put the game away and resume it.</summary>
    public byte[] Packed() => game.PackInputs(0);

    /// <summary>Whether the game has ended: its last batch has been made.</summary>
    public bool Finished => game.Finished;

    /// <summary>The body of the game's next batch, of at most <paramref name="size"/> inputs; the first carries the starting diamonds.</summary>
    public string NextBatch(int size)
    {
        var (from, inputs) = NextInputs(size);
        var body = new StringBuilder(32 + (inputs.Count * 16));
        body.Append(CultureInfo.InvariantCulture, $"{{\"from\":{from},");
        if (from == 0)
        {
            body.Append("\"startingDiamonds\":0,");
        }

        body.Append("\"inputs\":[");
        for (var k = 0; k < inputs.Count; k++)
        {
            var wire = inputs[k].ToWire();
            body.Append(k == 0 ? "[" : ",[");
            for (var w = 0; w < wire.Length; w++)
            {
                body.Append(w == 0 ? string.Empty : ",").Append(wire[w].ToString(CultureInfo.InvariantCulture));
            }

            body.Append(']');
        }

        return body.Append("]}").ToString();
    }

    /// <summary>The game's next inputs, at most <paramref name="size"/>, played on this side, and the index of the first.</summary>
    public (int From, List<GameInput> Inputs) NextInputs(int size)
    {
        var from = game.InputCount;
        var inputs = new List<GameInput>(size);
        var time = game.LastTimeMs;
        if (!game.Started)
        {
            Give(GameInput.Start(1, time), inputs);
        }

        while (inputs.Count < size && !game.Finished)
        {
            time += 250;
            if (game.WaitingPopup is { } popup)
            {
                var answer = popup.Id switch
                {
                    FlowPopupIds.BlockPresent => ReplayInput.CLAIM,
                    FlowPopupIds.DoubleBlock => ReplayInput.DECLINE,
                    FlowPopupIds.BlockEliminated => ReplayInput.CLOSE,
                    _ => ReplayInput.END,
                };
                Give(GameInput.Answer(answer, time), inputs);
                continue;
            }

            var dropped = false;
            foreach (var choice in Preferred())
            {
                var input = GameInput.Drop(choice, time);
                dropped = !game.Append(input).IsRefused;
                if (dropped)
                {
                    inputs.Add(input);
                    column = (choice + 1) % BoardData.COLUMNS;
                    break;
                }
            }

            if (!dropped)
            {
                throw new InvalidOperationException($"game {GameId}: no column takes the block and no popup is open");
            }
        }

        return (from, inputs);
    }

    /// <summary>
    /// The columns in the order a plain player would try them: one whose top block the next block
    /// merges with, then the emptiest, ties from the column after the last drop on.
    /// </summary>
    private int[] Preferred()
    {
        var grid = game.Grid();
        var rows = grid.GetLength(0);
        var columns = grid.GetLength(1);
        var order = new int[columns];
        var worth = new int[columns];
        for (var k = 0; k < columns; k++)
        {
            var j = (column + k) % columns;
            var empty = 0;
            for (var i = 0; i < rows; i++)
            {
                empty += grid[i, j] == 0 ? 1 : 0;
            }

            // the blocks sit at one end of the column; the top one is next to the empty cells
            var top = empty == rows || empty == 0 ? 0 : grid[0, j] == 0 ? grid[empty, j] : grid[rows - 1 - empty, j];
            var merges = top != 0 && (top == game.NextPower || top == 1 << Math.Min(30, game.NextPower));
            order[k] = j;
            worth[k] = (merges ? 100 : 0) + (empty * 10) - k;
        }

        Array.Sort(worth, order);
        Array.Reverse(order);
        return order;
    }

    private void Give(GameInput input, List<GameInput> inputs)
    {
        var result = game.Append(input);
        if (result.IsRefused)
        {
            throw new InvalidOperationException($"game {GameId}: the rules refused an honest input: {result}");
        }

        inputs.Add(input);
    }
}
