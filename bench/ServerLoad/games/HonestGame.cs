using System.Globalization;
using System.Text;
using Quillmoor;

namespace ServerLoad.Games;

/// <summary>
/// A dealt game played honestly on the client's side, as the game would play it: the rules'
/// verifier chooses legal moves (each popup answered plainly, each block dropped in the first
/// column that takes it, from the next column on), and the inputs go out in batches.
/// </summary>
internal sealed class HonestGame(string gameId, ulong seed, GameBalance balance)
{
    private readonly GameVerifier game = new(balance, new FairPlayRules(0), seed);
    private int column;

    public string GameId { get; } = gameId;

    /// <summary>Whether the game has ended: its last batch has been made.</summary>
    public bool Finished => game.Finished;

    /// <summary>The body of the game's next batch, of at most <paramref name="size"/> inputs; the first carries the starting diamonds.</summary>
    public string NextBatch(int size)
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
            for (var k = 0; k < BoardData.COLUMNS && !dropped; k++)
            {
                var input = GameInput.Drop((column + k) % BoardData.COLUMNS, time);
                dropped = !game.Append(input).IsRefused;
                if (dropped)
                {
                    inputs.Add(input);
                }
            }

            if (!dropped)
            {
                throw new InvalidOperationException($"game {GameId}: no column takes the block and no popup is open");
            }

            column = (column + 1) % BoardData.COLUMNS;
        }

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
