/*
 * Each chosen game is first played in the simulator, which yields its inputs, its draws and a line
 * of text describing the state after each input. The real game then gets the same draws and
 * inputs, is left to settle after each one, and is described by the same formatter, so agreement
 * comes down to comparing two strings. The games are found by short simulator runs with a fixed
 * seed and named by bot and index, from which a game can be played again.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Fernhollow;
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// The simulator and the game play the same game: a simulated game is played again through the
/// real game controller, board and popups on the headless host, each input given the way the
/// player gives it (the popups' own buttons, taps on the board, the HUD's handlers), with the
/// simulator's next-block draws. After every input both must agree on the board record, the
/// board, the score, the diamonds, the opened powers and the level, the popups open in order,
/// and both next blocks.
/// </summary>
public class FlowAgreementTests
{
    private static readonly GameBalance Settings = ShippedBalance.Load();

    /// <summary>
    /// The popup manager's list of open popups is private, so it is read by reflection. If the
    /// field is renamed, the throw names the cause instead of leaving a null to fail later.
    /// </summary>
    private static readonly FieldInfo ActivePopups =
        typeof(PopupManager).GetField("activePopups", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("the popup manager keeps no list of open popups");

    /// <summary>
    /// Gives the bot by its command-line name, so a case is a plain string and number; the test
    /// parses the name back into the kind.
    /// </summary>
    public static TheoryData<string, int> Games()
    {
        var games = new TheoryData<string, int>();
        foreach (var (bot, index) in ChosenGames())
        {
            games.Add(Quillmoor.Sim.Options.SimCommandLine.BotName(bot), index);
        }

        return games;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void TheGameAgreesWithTheSimulatorAfterEveryInput(string bot, int index)
    {
        var kind = Quillmoor.Sim.Options.SimCommandLine.ParseBot(bot);
        var (steps, draws, expected) = Simulate(kind, index);

        using var game = RealGame();
        game.Fixture.Start();
        // The recorded draws go in after the start and before the first input, so the next blocks
        // come from the simulator's game and not from the real game's own chance.
        game.Fixture.Board.GameFlow = new ReplayDraws(draws, game.Fixture.Game);
        game.Fixture.Wait(0.5f);
        // Index k pairs input k with the state expected after it. The loop stops at the first
        // difference, since later states would only follow from it.
        for (var k = 0; k < steps.Count; k++)
        {
            Give(game, steps[k]);
            Settle(game);
            var shown = Describe(game);
            Assert.True(shown == expected[k], $"{bot} game {index}, after input {k} ({steps[k].Input}):\n  game:      {shown}\n  simulator: {expected[k]}");
        }

        Assert.True(game.Fixture.Record.gameFinished, "the simulated game ended, the real one did not");
    }

    /// <summary>
    /// Guards the choice of games: if a change to the bots or the seed left an input unused, the
    /// agreement test would still pass without covering it. TRIPLE is left out, and Give has no
    /// case for it.
    /// </summary>
    [Fact]
    public void TheGamesComparedUseEveryInputTheBotsGive()
    {
        var used = ChosenGames().SelectMany(g => Simulate(g.Bot, g.Index).Steps.Select(s => s.Input)).ToHashSet();

        Assert.Equal(Enum.GetValues<ReplayInput>().Except([ReplayInput.TRIPLE]).Order(), used.Order());
    }

    /// <summary>
    /// Games of short runs that between them use every input: random play for the doubles, the
    /// removals, the swaps, the returns and repeated hammers in short games, and greedy play for
    /// whole games of the length the speed target counts.
    /// </summary>
    private static IEnumerable<(BotKind Bot, int Index)> ChosenGames()
    {
        var (random, _) = new SimRunner(Settings, BotKind.Random).Run(60, SeedOfRun, threads: 4);
        var (greedy, _) = new SimRunner(Settings, BotKind.Greedy).Run(20, SeedOfRun, threads: 4);
        // Picks the game with the fewest drops, to keep playback short. The cast to a nullable
        // type turns an empty result into null, so that the throw is reached instead of a default
        // game being returned.
        GameResult Shortest(GameResult[] games, Func<GameResult, bool> uses, string what) =>
            games.Where(uses).OrderBy(r => r.Drops).Cast<GameResult?>().FirstOrDefault()
            ?? throw new InvalidOperationException("no game of the run has " + what);

        // One game can meet two conditions, so Distinct removes repeated pairs of bot and index.
        // The last entry is the greedy run's first game, taken whatever its length or inputs.
        return new (BotKind, GameResult)[]
        {
            (BotKind.Random, Shortest(random, r => r.Eliminations > 0 && r.Doubles > 0, "a removal and a double")),
            (BotKind.Random, Shortest(random, r => r.Swaps > 0 && r.Returns > 0, "a swap and a return")),
            (BotKind.Random, Shortest(random, r => r.Hammers > 1, "two hammers")),
            (BotKind.Greedy, Shortest(greedy, r => r.Returns > 0 && r.Swaps > 0, "a swap and a return")),
            (BotKind.Greedy, greedy[0]),
        }.Select(g => (g.Item1, g.Item2.Index)).Distinct();
    }

    /// <summary>
    /// Used both for the runs that pick the games and for deriving a game's own seed in Simulate;
    /// the two must match, or an index would name a different game.
    /// </summary>
    private const long SeedOfRun = 9;

    /// <summary>The game's inputs and draws as the simulator recorded them, and what it showed after each input.</summary>
    private static (IReadOnlyList<ReplayStep> Steps, IReadOnlyList<int> Draws, List<string> After) Simulate(BotKind bot, int index)
    {
        var sim = new SimGame(Settings, bot);
        var recorder = new ReplayRecorder("agreement", "0", Settings.ForReplay(), ReplayStart.Fresh(Settings.InitialDiamonds));
        var watch = new Watch(sim);
        sim.Play(index, GameSeeds.For(SeedOfRun, index), recorder, watch: watch);
        var replay = recorder.ToReplay();
        // Needs one description for each recorded step, since the caller pairs them by index.
        Assert.Equal(replay.Steps.Count, watch.After.Count);
        return (replay.Steps, replay.Draws, watch.After);
    }

    private static PopupGameWithRanges RealGame() => new(Settings);

    /// <summary>
    /// Turns a simulator input into the clicks and taps a player would make. Clicks go to named
    /// popup buttons, so the matching popup has to be open already, which the Settle after the
    /// previous input allows for.
    /// </summary>
    private static void Give(PopupGameWithRanges game, ReplayStep step)
    {
        var fixture = game.Fixture;
        switch (step.Input)
        {
            case ReplayInput.START:
                game.Click(StartGamePopupLayout.PlayButtonName);
                // A step passes between the click and the tutorial tap, so that the popup's click
                // is handled first.
                fixture.Host.Step();
                fixture.Game.OnTapToStartTutorial();
                break;
            case ReplayInput.DROP:
                Assert.True(fixture.Board.IsInputEnabled, "the board takes no drop");
                // The column alone comes from the recorded step; the row of the tap is fixed at 3.
                fixture.TapCell(3, step.Column);
                break;
            case ReplayInput.CLAIM:
                game.Click(BlockPresentationPopupLayout.ClaimButtonName);
                break;
            case ReplayInput.DOUBLE:
                game.Click(DoubleBlockPopupLayout.DoubleButtonName);
                break;
            case ReplayInput.DECLINE:
                game.Click(DoubleBlockPopupLayout.NoButtonName);
                break;
            case ReplayInput.CLOSE:
                game.Click(BlockEliminationPopupLayout.OkButtonName);
                break;
            case ReplayInput.CONTINUE:
                game.Click(GameOverAdPopupLayout.WatchButtonName);
                break;
            case ReplayInput.END:
                // A game can be given up from two popups, so the button depends on which one is on
                // top: No thanks when out of moves, otherwise cancel on the game-over offer.
                game.Click(game.Top == PopupIds.OutMoves ? OutMovesPopupLayout.NoThanksButtonName : GameOverAdPopupLayout.CancelButtonName);
                break;
            case ReplayInput.HAMMER:
                game.Click(OutMovesPopupLayout.HammerButtonName);
                // The host steps once after the hammer button, before the board is tapped to
                // choose the block.
                fixture.Host.Step();
                fixture.TapCell(step.Cell!.Value.i, step.Cell.Value.j);
                break;
            case ReplayInput.SWAP:
                fixture.Game.OnSwapButtonClick();
                fixture.TapCell(step.Cell!.Value.i, step.Cell.Value.j);
                fixture.TapCell(step.Other!.Value.i, step.Other.Value.j);
                break;
            case ReplayInput.RETURN:
                fixture.Game.OnReturnBlockButtonClick();
                break;
            // An input without a case stops the test with its name, where skipping it would show
            // up only as a puzzling mismatch.
            default:
                throw new InvalidOperationException("the simulator gave an input the bots never give: " + step.Input);
        }
    }

    /// <summary>Lets the input's turn, its animations, the diamonds' fly-in and the delayed checks end.</summary>
    private static void Settle(PopupGameWithRanges game)
    {
        // Waits twice: work that starts in the 1.5 seconds after a turn, such as a delayed check,
        // can make the board busy again, and a description taken then would show a state halfway.
        var fixture = game.Fixture;
        fixture.RunUntil(() => !fixture.Board.IsBusy, "a turn never ended");
        fixture.Wait(1.5f);
        fixture.RunUntil(() => !fixture.Board.IsBusy, "a turn never ended");
    }

    private static string Describe(PopupGameWithRanges game)
    {
        var fixture = game.Fixture;
        var record = fixture.Record;
        var popups = (List<Popup>)ActivePopups.GetValue(fixture.Popups)!;
        // Open popups are looked up in the registered infos to get their ids, and keep the order
        // of the list, so a different stacking order counts as a disagreement.
        var ids = popups.Select(p => fixture.Popups.popupInfos.First(i => i.popup == p).popupId);
        var board = fixture.Board;
        // With no second next block on the board, its power is written as 0.
        return Line(record, fixture.Powers(), fixture.Diamonds, fixture.Game.GetCurrentPowerNumber(), ids, board.GetNextBlockPower(), board.Next2Block?.PowerNumber ?? 0);
    }

    /// <summary>
    /// Both sides are written by this one method, so a difference in the text is a difference in
    /// state. It holds the record's grid and the board's grid separately, which shows when the two
    /// drift apart. Numbers use the invariant culture.
    /// </summary>
    private static string Line(BoardData record, int[,] board, int diamonds, int level, IEnumerable<string> popups, int next, int following)
    {
        var text = new StringBuilder();
        text.Append("record ").Append(ReplayBoard.Write(record.blockGrid));
        text.Append(" board ").Append(ReplayBoard.Write(board));
        text.Append(" score ").Append(record.score.ToString(CultureInfo.InvariantCulture));
        text.Append(" diamonds ").Append(diamonds.ToString(CultureInfo.InvariantCulture));
        text.Append(" opened ").AppendJoin(',', record.openedBlocks.Select(o => $"{o.Key}:{o.Value}"));
        text.Append(" level ").Append(level.ToString(CultureInfo.InvariantCulture));
        text.Append(" continued ").Append(record.continuum).Append(" finished ").Append(record.gameFinished);
        text.Append(" popups [").AppendJoin(' ', popups).Append(']');
        text.Append(" next ").Append(next.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(following.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>Writes down what the simulated game shows after each input.</summary>
    private sealed class Watch(SimGame sim) : IFlowObserver
    {
        public List<string> After { get; } = [];

        /// <summary>
        /// Popups need no note when they open: the ones still open are written down after the
        /// input, in Stepped.
        /// </summary>
        public void Opened(FlowPopup popup)
        {
        }

        public void Stepped(ReplayInput input)
        {
            // Formats the state at once, because the simulated game goes on changing the same
            // record and board.
            After.Add(Line(sim.Record, sim.Board.ToGrid(), sim.Diamonds, sim.Level, sim.OpenPopups.Select(p => p.Id), sim.Next, sim.Following));
        }
    }
}
