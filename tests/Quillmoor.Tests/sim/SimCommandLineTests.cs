/*
 * Checks the simulator's command line at two levels: SimCommandLine.Parse for the options that
 * arguments turn into, and Program.Run for exit codes and text. Run is handed a TestConsole and a
 * StringWriter, which keeps normal output and errors apart without starting a process. Exit code 0
 * stands for help or a finished run, 1 for a range file that exists but does not parse, and 2 for
 * a mistake in the arguments. The tests that write to disk use GUID names under the temp folder
 * and remove them in a finally block.
 */
using Quillmoor.Play;
using Quillmoor.Sim;
using Quillmoor.Sim.Options;
using Spectre.Console;
using Spectre.Console.Testing;

namespace Quillmoor.Tests.Sim;

/// <summary>The simulator's command line: what it reads, and the one line and exit code 2 of a mistake.</summary>
public class SimCommandLineTests
{
    [Fact]
    public void TheDocumentedCommandReadsAsWritten()
    {
        var options = SimCommandLine.Parse(["--games", "10000", "--bot", "greedy", "--seed", "1"]).Options!;

        Assert.Equal(SimMode.Play, options.Mode);
        Assert.Equal(10000, options.Games);
        Assert.Equal(BotKind.Greedy, options.Bot);
        Assert.Equal(1, options.Seed);
        // The thread count was not given, so it falls back to this machine's processor count and
        // cannot be written as a fixed number.
        Assert.Equal(Environment.ProcessorCount, options.Threads);
        Assert.Equal(SimOptions.DefaultJson, options.Json);
        Assert.Null(options.Plots);
    }

    /// <summary>
    /// Each row leaves something out to show its default: tune with --games 50 still picks the
    /// look-ahead bot, tune with --bot RANDOM still plays 400 games and shows that case is ignored
    /// in bot names, and arguments without a command word mean Play with 1000 games.
    /// </summary>
    [Theory]
    [InlineData(new[] { "bench", "--runs", "2", "--threads", "4" }, SimMode.Bench, BotKind.Greedy, 1000)]
    [InlineData(new[] { "tune", "--games", "50" }, SimMode.Tune, BotKind.LookAhead, 50)]
    [InlineData(new[] { "tune", "--bot", "RANDOM" }, SimMode.Tune, BotKind.Random, 400)]
    [InlineData(new[] { "--bot", "lookahead", "--threads", "3" }, SimMode.Play, BotKind.LookAhead, 1000)]
    public void CommandsTakeTheirOwnDefaults(string[] args, SimMode mode, BotKind bot, int games)
    {
        var options = SimCommandLine.Parse(args).Options!;

        Assert.Equal(mode, options.Mode);
        Assert.Equal(bot, options.Bot);
        Assert.Equal(games, options.Games);
    }

    /// <summary>
    /// Some rows depend on context: --runs is accepted after bench but refused without it, and
    /// --json followed by --games is reported as lacking a value instead of taking the option as a
    /// file name. A range file that does not exist counts as a mistake in the arguments, hence code
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--games", "0" }, "--games: must be at least 1")]
    [InlineData(new[] { "--games", "many" }, "'many'")]
    [InlineData(new[] { "--bot", "clever" }, "--bot: 'clever' is not one of: random, greedy, lookahead")]
    [InlineData(new[] { "--threads", "0" }, "--threads: must be from 1 to 1024")]
    [InlineData(new[] { "--json", "--games", "3" }, "--json: needs a value before the option --games")]
    [InlineData(new[] { "--plots", " " }, "--plots: needs a value, not an empty text")]
    [InlineData(new[] { "--frames", "3" }, "--frames")]
    [InlineData(new[] { "--runs", "2" }, "--runs")]
    [InlineData(new[] { "bench", "--runs", "0" }, "--runs: must be from 1 to 100")]
    [InlineData(new[] { "tune", "--range", "no-such-range-file.json" }, "--range: the file 'no-such-range-file.json' does not exist")]
    public void AMistakeIsOneLineNamingTheOptionThenTheUsageAndExitCode2(string[] args, string expected)
    {
        var console = new TestConsole();
        using var error = new StringWriter();

        var code = Program.Run(args, console, error);

        Assert.Equal(2, code);
        // Splitting at the line feed works with either newline style, since a carriage return left
        // at the end of the first line affects neither the prefix nor the substring check.
        var lines = error.ToString().Split('\n');
        Assert.StartsWith($"{SimCommandLine.Name}: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(expected, lines[0], StringComparison.Ordinal);
        Assert.Contains("Usage:", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(console.Output);
    }

    [Fact]
    public void TuneRefusesARangeFileThatIsNoneWithTheReasonAndExitCode1()
    {
        var file = Path.Combine(Path.GetTempPath(), "quillmoor-range-" + Guid.NewGuid().ToString("N") + ".json");
        // This is valid JSON with text where "start" needs a whole number, so the refusal comes
        // from reading row 0 and not from the JSON parser.
        File.WriteAllText(file, """{ "blocks": [ { "num": 8, "start": "one", "finish": 6 } ] }""");
        try
        {
            var console = new TestConsole();
            using var error = new StringWriter();

            var code = Program.Run(["tune", "--range", file, "--games", "1", "--no-progress"], console, error);

            Assert.Equal(1, code);
            // Comparing the whole text, less its final newline, also proves that no usage follows
            // the reason, unlike a mistake in the arguments.
            Assert.Equal(
                $"{SimCommandLine.Name}: '{file}' is not a blocks range file: [GameContent] {Path.GetFileName(file)}: row 0 has \"start\" \"one\", which is not a whole number",
                error.ToString().TrimEnd());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void HelpShowsTheUsageAndExits0()
    {
        var console = new TestConsole();
        using var error = new StringWriter();

        Assert.Equal(0, Program.Run(["--help"], console, error));
        Assert.Contains("--games", console.Output, StringComparison.Ordinal);
        Assert.Contains("bench", console.Output, StringComparison.Ordinal);
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void ARunWritesTheSummaryTheJsonThePlotsAndTheReplays()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillmoor-sim-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The wide console keeps the words looked up in the output from being wrapped across
            // two lines.
            var console = new TestConsole().Width(200);
            using var error = new StringWriter();
            // The test never creates the folder, so the run has to make it before it writes the
            // file.
            var json = Path.Combine(folder, "run.json");

            var code = Program.Run(["--games", "12", "--threads", "3", "--seed", "9", "--json", json, "--plots", Path.Combine(folder, "plots"), "--replays", Path.Combine(folder, "replays"), "--no-progress"], console, error);

            Assert.Equal(0, code);
            Assert.Empty(error.ToString());
            Assert.Contains("highest power", console.Output, StringComparison.Ordinal);
            var summary = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(json));
            Assert.Equal(12, (int)summary["games"]!);
            Assert.Equal("greedy", (string)summary["bot"]!);
            // The property values are numbers of games, so over the different powers they must add
            // up to the 12 played.
            Assert.Equal(12, ((Newtonsoft.Json.Linq.JObject)summary["gamesByHighestPower"]!).Properties().Sum(p => (int)p.Value));
            foreach (var plot in new[] { "score-distribution.png", "highest-power-distribution.png" })
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, "plots", plot));
                // A PNG file starts with the byte 0x89 and the letters PNG, which tells a real
                // image from an empty or wrongly encoded file.
                Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            }

            var replays = Directory.GetFiles(Path.Combine(folder, "replays"));
            Assert.Equal(2, replays.Length);
            Assert.All(replays, r => Assert.NotEmpty(ReplayFile.Parse(File.ReadAllText(r)).Steps));
        }
        finally
        {
            // If the run failed before it made the folder, deleting it would throw here and hide
            // the first failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
