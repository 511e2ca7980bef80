/*
 * Plays a batch of games against a chosen range table and prints what a designer needs to judge
 * it: game length, level pacing and the diamond economy. Run settles which range text is played,
 * refuses a bad one before any game starts, and plays the batch with level tracking on. Figures,
 * Levels and Economy then each print their own tables from the same results and change nothing.
 * The level table depends on that tracking, since the per-level drop counts are absent without it.
 */
using System.Globalization;
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Options;
using Quillmoor.Sim.Report;
using Quillmoor.Sim.Run;
using Quillmoor.Sim.Tune;
using Spectre.Console;

namespace Quillmoor.Sim;

/// <summary>
/// The calibration of the range table and the prices, played through the game's own rules: how
/// far games get, how long they last, how often small blocks are retired, when each level comes,
/// and what the economy earns and spends. With --write the shipped range file is first made
/// again from its rule; with --range another file is played in its place.
/// </summary>
internal static class TuneCommand
{
    public static int Run(SimOptions options, IAnsiConsole console)
    {
        if (options.Write)
        {
            // The target is looked up before anything is written, so running outside a checkout
            // stops here with exit code 1 and no games played.
            var path = ShippedRangePath();
            OutputFile.WriteText(path, RangeTableRule.Text());
            console.MarkupLineInterpolated($"wrote {path} from its rule");
        }

        // A named file wins over the rule, even when --write is given too. After --write alone the
        // rule's text is used directly, because Load without a text reads the copy beside the
        // program, not the source file just written. Null means that shipped copy.
        var text = options.Range is { } file ? File.ReadAllText(file) : options.Write ? RangeTableRule.Text() : null;
        var reasons = new ReasonLog();
        // ReadRows gives null for a text it refuses and leaves the causes in the log. Only a text
        // chosen above is checked here; the shipped copy is not.
        if (text is not null && BlocksRangeReader.ReadRows(text, reasons, options.Range is { } named ? Path.GetFileName(named) : BlocksRangeReader.FileName) is null)
        {
            throw new InvalidOperationException($"'{options.Range}' is not a blocks range file: {string.Join("; ", reasons.Reasons)}");
        }

        var settings = ShippedBalance.Load(text);
        var runner = new SimRunner(settings, options.Bot);
        // trackLevels makes each game allocate ReachedAt, which Levels reads without a null check.
        var (results, seconds) = ProgressRun.Run(console, runner, options.Games, options.Seed, options.Threads, options.Progress, trackLevels: true);
        var summary = RunSummary.Of(SimCommandLine.BotName(options.Bot), options.Seed, options.Threads, seconds, results);
        // The digest is taken from the text that was really played, so runs with the same label
        // but different tables can be told apart. The price formulas are spelled out as text here,
        // while Economy calls PriceRules, so a change to a rule there does not reach this line.
        console.MarkupLineInterpolated($"range table: {options.Range ?? "the shipped blocks_range.json"} (digest {ReplaySettings.DigestOf(settings.BlocksRangeText)[..12]}); prices: hammer {settings.Prices.DiamondsCostPerHammer} + {settings.Prices.HammerCostFactor}/power, swap {settings.Prices.DiamondsCostPerSwap} + {settings.Prices.SwapCostFactor}/power, return {settings.Prices.DiamondsCostPerReturnBlock} + 3 x (opened - 12); {settings.InitialDiamonds} diamonds to start");
        Figures(console, summary, results);
        Levels(console, results);
        Economy(console, summary, results, settings);
        return 0;
    }

    private static void Figures(IAnsiConsole console, RunSummary summary, GameResult[] results)
    {
        var table = new Table().Title($"{summary.Games:N0} games, bot {summary.Bot}, seed {summary.Seed}")
            .AddColumn("figure").AddColumn(new TableColumn("median").RightAligned()).AddColumn(new TableColumn("p10").RightAligned())
            .AddColumn(new TableColumn("p90").RightAligned()).AddColumn(new TableColumn("min").RightAligned()).AddColumn(new TableColumn("max").RightAligned());
        void Row(string name, Distribution d) => table.AddRow(name, N(d.Median), N(d.P10), N(d.P90), N(d.Min), N(d.Max));
        Row("highest power reached", summary.HighestPower);
        Row("drops per game", summary.Drops);
        Row("eliminations per game", summary.Eliminations);
        // The ratio is taken per game and then spread, not total over total: 300 drops with 4
        // eliminations count as 75. Games without an elimination are left out, as they would
        // divide by zero.
        Row("drops per elimination", Distribution.Of(results.Where(r => r.Eliminations > 0).Select(r => (double)r.Drops / r.Eliminations).ToArray()));
        console.Write(table);
        // Capped games were cut off at the limit, so their drops and highest power are only lower
        // bounds; the note warns that the table includes them.
        if (summary.CappedGames > 0)
        {
            console.MarkupLineInterpolated($"{summary.CappedGames} game(s) were still going after {SimGame.MaxDrops:N0} drops");
        }
    }

    private static void Levels(IAnsiConsole console, GameResult[] results)
    {
        var table = new Table().Title("levels: how many games reach each, and after how many drops")
            .AddColumn(new TableColumn("level").RightAligned()).AddColumn(new TableColumn("games reaching it").RightAligned())
            .AddColumn(new TableColumn("median drops to reach it").RightAligned()).AddColumn(new TableColumn("p10 - p90").RightAligned());
        var top = results.Max(r => r.HighestPower);
        // Starts one above the first level, since a game begins there and no drop count is kept
        // for it.
        for (var level = MilestoneRules.FirstLevel + 1; level <= top; level++)
        {
            // Zero means never reached: a level can only rise after a drop has been counted. A
            // game that jumps from level 9 to 11 in one merge gets the same drop count for both 10
            // and 11.
            var at = results.Where(r => r.ReachedAt![level] > 0).Select(r => (double)r.ReachedAt![level]).ToArray();
            if (at.Length == 0)
            {
                continue;
            }

            var d = Distribution.Of(at);
            // The share is of all games, but the drop figures cover only those that got there: 250
            // of 1,000 games show as 25 %, with a median over the 250.
            table.AddRow(N(level), $"{at.Length:N0} ({100.0 * at.Length / results.Length:0.#} %)", N(d.Median), $"{N(d.P10)} - {N(d.P90)}");
        }

        console.Write(table);
    }

    private static void Economy(IAnsiConsole console, RunSummary summary, GameResult[] results, GameBalance settings)
    {
        var table = new Table().Title("diamonds per game")
            .AddColumn("figure").AddColumn(new TableColumn("median").RightAligned()).AddColumn(new TableColumn("mean").RightAligned())
            .AddColumn(new TableColumn("p10").RightAligned()).AddColumn(new TableColumn("p90").RightAligned());
        void Row(string name, Distribution d) => table.AddRow(name, N(d.Median), d.Mean.ToString("N1", CultureInfo.InvariantCulture), N(d.P10), N(d.P90));
        Row("earned (new-power rewards)", summary.DiamondsEarned);
        Row("spent (power-ups)", summary.DiamondsSpent);
        // Within one game this is the starting diamonds plus earned less spent, say 100 + 40 - 60
        // = 80, unless the int range clamps it. The medians of the three rows need not add up that
        // way.
        Row("left at the end", Distribution.Of(results.Select(r => (double)r.DiamondsLeft).ToArray()));
        Row("hammers", Distribution.Of(results.Select(r => (double)r.Hammers).ToArray()));
        Row("doubles", Distribution.Of(results.Select(r => (double)r.Doubles).ToArray()));
        Row("swaps", Distribution.Of(results.Select(r => (double)r.Swaps).ToArray()));
        Row("returns", Distribution.Of(results.Select(r => (double)r.Returns).ToArray()));
        console.Write(table);

        var prices = new Table().Title("prices by opened powers (8 in a fresh game)")
            .AddColumn(new TableColumn("opened").RightAligned()).AddColumn(new TableColumn("hammer").RightAligned()).AddColumn(new TableColumn("swap").RightAligned())
            .AddColumn(new TableColumn("return").RightAligned()).AddColumn(new TableColumn("double").RightAligned()).AddColumn(new TableColumn("new-power reward").RightAligned());
        // Fixed sample points, not taken from the games played. The base prices and factors come
        // from the loaded balance, so another range file leaves this table unchanged.
        foreach (var count in new[] { 8, 9, 12, 16, 20 })
        {
            prices.AddRow(
                N(count),
                N(PriceRules.Hammer(settings.Prices.DiamondsCostPerHammer, settings.Prices.HammerCostFactor, count)),
                N(PriceRules.Swap(settings.Prices.DiamondsCostPerSwap, settings.Prices.SwapCostFactor, count)),
                N(PriceRules.ReturnBlock(settings.Prices.DiamondsCostPerReturnBlock, count)),
                N(PriceRules.DoubleBlock(count)),
                N(PriceRules.NewBlockReward(count)));
        }

        console.Write(prices);
    }

    /// <summary>The range file in the source tree, found from the working folder up (the tool runs from a checkout).</summary>
    private static string ShippedRangePath()
    {
        // The nearest match going up wins: from repo/src/Quillmoor.Sim the search tries that
        // folder, then repo/src, then finds the file under repo. Since the file must already
        // exist, --write can replace it but not create it.
        for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "src", "Quillmoor", "content", BlocksRangeReader.FileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException($"no src/Quillmoor/content/{BlocksRangeReader.FileName} in this folder or above it; run --write from the checkout");
    }

    /// <summary>
    /// Whole numbers get no decimals and others get one, so 1234 prints as 1,234 and 2.5 as 2.5.
    /// The invariant culture keeps the output the same on every machine.
    /// </summary>
    private static string N(double value) => value.ToString(value == Math.Floor(value) ? "N0" : "N1", CultureInfo.InvariantCulture);
}
