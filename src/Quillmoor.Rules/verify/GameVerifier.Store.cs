using System.Buffers.Binary;
using System.Globalization;

namespace Quillmoor;

/// <summary>An open game to and from its store: the snapshot of its seed, rules and inputs, and the replay of a verified game.</summary>
public sealed partial class GameVerifier
{
    private const byte SnapshotMark = (byte)'Q';
    private const byte SnapshotVersion = 1;
    private const int DigestBytes = 32;

    /// <summary>
    /// The open game in a few bytes: its seed, its rules, a digest of the balance it is played
    /// with, and its inputs packed one word each (8 bytes an input). <see cref="FromSnapshot"/>
    /// plays the inputs again under the same balance to resume it.
    /// </summary>
    public byte[] ToSnapshot()
    {
        if (dealt is null)
        {
            throw new InvalidOperationException("A game of recorded draws has no seed to resume from");
        }

        var offers = Rules.StartOffers;
        var size = 2 + 8 + (4 * 4) + 1 + (offers.Count * 8) + DigestBytes + 4 + (inputs.Count * 8);
        var bytes = new byte[size];
        var span = bytes.AsSpan();
        span[0] = SnapshotMark;
        span[1] = SnapshotVersion;
        var at = 2;
        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], dealt.GameSeed);
        at += 8;
        foreach (var value in (ReadOnlySpan<int>)[Rules.StartingDiamonds, Rules.MaxTripledRewards, Rules.MaxContinues, Rules.MaxInputs])
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], value);
            at += 4;
        }

        span[at++] = checked((byte)offers.Count);
        foreach (var (power, price) in offers)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], power);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], price);
            at += 8;
        }

        BalanceDigest(Balance).CopyTo(span[at..]);
        at += DigestBytes;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], inputs.Count);
        at += 4;
        foreach (var word in inputs)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], word);
            at += 8;
        }

        return bytes;
    }

    /// <summary>
    /// Resumes a game from its snapshot under <paramref name="balance"/>, its inputs played again.
    /// A snapshot that is not whole, or of a game played under another balance, is refused.
    /// </summary>
    public static GameVerifier FromSnapshot(GameBalance balance, ReadOnlySpan<byte> snapshot, BlocksRangeTable? ranges = null)
    {
        ArgumentNullException.ThrowIfNull(balance);
        if (snapshot.Length < 2 + 8 + 16 + 1 || snapshot[0] != SnapshotMark || snapshot[1] != SnapshotVersion)
        {
            throw new FormatException("not a snapshot of an open game");
        }

        var at = 2;
        var seed = BinaryPrimitives.ReadUInt64LittleEndian(snapshot[at..]);
        at += 8;
        Span<int> values = stackalloc int[4];
        for (var k = 0; k < 4; k++)
        {
            values[k] = BinaryPrimitives.ReadInt32LittleEndian(snapshot[at..]);
            at += 4;
        }

        int offerCount = snapshot[at++];
        if (snapshot.Length < at + (offerCount * 8) + DigestBytes + 4)
        {
            throw new FormatException("the snapshot of an open game is cut short");
        }

        var offers = new (int Power, int Price)[offerCount];
        for (var k = 0; k < offerCount; k++)
        {
            offers[k] = (BinaryPrimitives.ReadInt32LittleEndian(snapshot[at..]), BinaryPrimitives.ReadInt32LittleEndian(snapshot[(at + 4)..]));
            at += 8;
        }

        if (!snapshot.Slice(at, DigestBytes).SequenceEqual(BalanceDigest(balance)))
        {
            throw new FormatException("the open game was played under another balance (prices or ranges)");
        }

        at += DigestBytes;
        var count = BinaryPrimitives.ReadInt32LittleEndian(snapshot[at..]);
        at += 4;
        if (count < 0 || snapshot.Length != at + ((long)count * 8))
        {
            throw new FormatException("the inputs of the open game's snapshot are cut short");
        }

        FairPlayRules rules;
        try
        {
            rules = new FairPlayRules(values[0], values[1], values[2], values[3], offers);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new FormatException("the snapshot's rules cannot be those of a game: " + e.Message, e);
        }

        var verifier = new GameVerifier(balance, rules, seed, ranges);
        for (var k = 0; k < count; k++)
        {
            var input = GameInput.Unpack(BinaryPrimitives.ReadUInt64LittleEndian(snapshot[(at + (k * 8))..]));
            var result = verifier.Append(input);
            if (result.IsRefused)
            {
                throw new FormatException("the snapshot's inputs do not play again: " + result.Message);
            }
        }

        return verifier;
    }

    /// <summary>The inputs from index <paramref name="from"/> on, packed 8 bytes each, as <see cref="FromPackedInputs"/> reads them.</summary>
    public byte[] PackInputs(int from)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(from, inputs.Count);
        var bytes = new byte[(inputs.Count - from) * 8];
        for (var k = from; k < inputs.Count; k++)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan((k - from) * 8), inputs[k]);
        }

        return bytes;
    }

    /// <summary>
    /// Resumes the dealt game of <paramref name="seed"/> from its packed inputs (<see cref="PackInputs"/>),
    /// played again under the balance and rules given; inputs that no longer play are refused.
    /// </summary>
    public static GameVerifier FromPackedInputs(GameBalance balance, FairPlayRules rules, ulong seed, ReadOnlySpan<byte> packed, BlocksRangeTable? ranges = null)
    {
        if (packed.Length % 8 != 0)
        {
            throw new FormatException("packed inputs are 8 bytes each");
        }

        var verifier = new GameVerifier(balance, rules, seed, ranges);
        for (var at = 0; at < packed.Length; at += 8)
        {
            var result = verifier.Append(GameInput.Unpack(BinaryPrimitives.ReadUInt64LittleEndian(packed[at..])));
            if (result.IsRefused)
            {
                throw new FormatException("the packed inputs do not play again: " + result.Message);
            }
        }

        return verifier;
    }

    /// <summary>
    /// A verifier that plays a replay's inputs: from its seed when it is a dealt game's, otherwise
    /// from its recorded draws (an older replay). The result says whether every input was played.
    /// </summary>
    public static GameVerifier FromReplay(Replay replay, GameBalance balance, FairPlayRules rules, out VerifyResult result)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Start.InProgress)
        {
            throw new ArgumentException("the replay starts from a game in progress, not from its starting-block choice", nameof(replay));
        }

        var verifier = replay.Dealt
            ? new GameVerifier(balance, rules, replay.DealtSeed)
            : WithRecordedDraws(balance, rules, replay.Draws);
        var inputs = new GameInput[replay.Steps.Count];
        for (var k = 0; k < inputs.Length; k++)
        {
            inputs[k] = GameInput.Of(replay.Steps[k]);
        }

        result = verifier.Append(inputs);
        return verifier;
    }

    /// <summary>
    /// The verified game as a replay: its seed and its inputs with their times, and after each
    /// input the board and score it left (which a playback checks); no draws, since they come
    /// from the seed.
    /// </summary>
    public Replay ToReplay(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (dealt is null)
        {
            throw new InvalidOperationException("Only a dealt game is written as a replay of its seed");
        }

        var again = new GameVerifier(Balance, Rules, dealt.GameSeed, Ranges);
        var steps = new List<ReplayStep>(inputs.Count);
        var grid = new int[board.Rows, board.Columns];
        foreach (var word in inputs)
        {
            var input = GameInput.Unpack(word);
            var result = again.Append(input);
            if (result.IsRefused)
            {
                throw new InvalidOperationException("An input played before is refused when played again: " + result.Message);
            }

            again.board.CopyTo(grid);
            var boardText = ReplayBoard.Write(grid);
            var step = input.Kind switch
            {
                ReplayInput.DROP => ReplayStep.Drop(input.Column, boardText, again.Score),
                ReplayInput.HAMMER => new ReplayStep(input.Kind, -1, input.Cell, null, 0, 0, boardText, again.Score),
                ReplayInput.SWAP => new ReplayStep(input.Kind, -1, input.Cell, input.Other, 0, 0, boardText, again.Score),
                ReplayInput.START => new ReplayStep(input.Kind, -1, null, null, input.Power, Rules.PriceOfStart(input.Power), boardText, again.Score),
                ReplayInput.DOUBLE => ReplayStep.Answer(input.Kind, boardText, again.Score) with { Power = input.Power },
                _ => ReplayStep.Answer(input.Kind, boardText, again.Score),
            };
            steps.Add(step with { TimeMs = input.TimeMs });
        }

        return new Replay(
            source,
            dealt.GameSeed.ToString(CultureInfo.InvariantCulture),
            Balance.ForReplay(),
            ReplayStart.Fresh(Rules.StartingDiamonds),
            [],
            steps)
        {
            Dealt = true,
        };
    }

    private static byte[] BalanceDigest(GameBalance balance)
    {
        var settings = balance.ForReplay();
        var p = settings.Prices;
        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"{p.DiamondsCostPerHammer} {p.HammerCostFactor} {p.DiamondsCostPerSwap} {p.SwapCostFactor} {p.DiamondsCostPerReturnBlock} {p.ReturnAbilityActivationLevel} {settings.BlocksRangeDigest}");
        return System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text));
    }
}
