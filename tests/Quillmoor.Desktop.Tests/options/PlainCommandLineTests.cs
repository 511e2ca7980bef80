/*
 * Holds the short reading of a command line and the full parser to the same answers.
 * PlainCommandLine.Read either returns the options or returns null to decline. For the lines in
 * Plain it must give what OptionParser.Read gives. For those in ForTheParser it must decline, and
 * OptionParser.Parse must then agree with Read on error, help and options. A new option or
 * spelling belongs in one of the two lists, depending on which side should take it.
 */
using Quillmoor.Desktop.Options;

namespace Quillmoor.Desktop.Tests.Options;

public class PlainCommandLineTests
{
    /// <summary>Lines the plain reading takes: it must give exactly what the parser gives.</summary>
    public static TheoryData<string[]> Plain => new()
    {
        new[] { "--data-dir", "some/where" },
        new[] { "--data-dir", "/tmp/q", "--screenshot", "/tmp/shot.png", "--frames", "1" },
        new[] { "--data-dir", "/tmp/q", "--exit-on-main" },
        new[] { "--exit-on-main", "--offline", "--data-dir", "with space" },
        new[] { "--seed", "007" },
        new[] { "--seed", "-5" },
        new[] { "--seed", "2147483647" },
        new[] { "--frames", "600", "--seed", "3" },
        new[] { "--ads", " None " },
        new[] { "--ads", "local" },
        new[] { "--window-size", "1080X1920" },
        new[] { "--log-level", "DEBUG" },
        new[] { "--server", "http://127.0.0.1:5080" },
        new[] { "--replay-speed", "64" },
        new[] { "--remote-config", "https://example.invalid/config.json" },
        // words the parser could read as something else, here only values
        new[] { "--data-dir", "@folder" },
        new[] { "--data-dir", "[folder]" },
        new[] { "--data-dir", "true" },
    };

    /// <summary>Lines left to the parser: help, mistakes and spellings the plain reading does not take.</summary>
    public static TheoryData<string[]> ForTheParser => new()
    {
        new[] { "--help" },
        new[] { "--data-dir", "x", "-h" },
        new[] { "--seed=5" },
        new[] { "--seed:5" },
        new[] { "--seed", "5", "--seed", "5" },
        new[] { "--offline", "--offline" },
        new[] { "--offline", "false" },
        new[] { "--seed", "+5" },
        new[] { "--seed", " 5" },
        new[] { "--seed", "99999999999" },
        new[] { "--seed", "-" },
        new[] { "--frames", "0" },
        new[] { "--data-dir" },
        new[] { "--data-dir", "--" },
        new[] { "--data-dir", "-?" },
        new[] { "--data-dir", "-x" },
        new[] { "--data-dir", "x", "--", "y" },
        new[] { "--ads", "--data-dir", "x" },
        new[] { "--ads", "nnoe" },
        new[] { "--data-dir", " " },
        new[] { "--DATA-DIR", "x" },
        new[] { "stray" },
        new[] { "@/etc/hostname" },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void APlainLineReadsAsTheParserReadsIt(string[] args)
    {
        // Both readers get the same arguments and the same option table, so a difference can only
        // come from the reading itself.
        var plain = PlainCommandLine.Read(args, HostOptions.All);
        var parsed = OptionParser.Read(args, HostOptions.All);

        Assert.NotNull(plain);
        // Equal options would prove little if the parser had refused the line or taken it for a
        // call for help, so both are ruled out first.
        Assert.Null(parsed.Error);
        Assert.False(parsed.HelpRequested);
        // Sorting by key keeps the order in which either side lists its options out of the
        // comparison.
        Assert.Equal(parsed.Options.OrderBy(p => p.Key), plain.OrderBy(p => p.Key));
    }

    [Theory]
    [MemberData(nameof(ForTheParser))]
    public void AnyOtherLineIsLeftToTheParser(string[] args)
    {
        // Null means declined, not mistaken: "--seed +5" and "--help" both end here, and what they
        // mean is for the parser to say.
        Assert.Null(PlainCommandLine.Read(args, HostOptions.All));
        var parsed = OptionParser.Parse(args, HostOptions.All);
        var full = OptionParser.Read(args, HostOptions.All);
        // Many of these lines are mistakes, so the error text has to match as well as the options.
        Assert.Equal(full.Error, parsed.Error);
        Assert.Equal(full.HelpRequested, parsed.HelpRequested);
        Assert.Equal(full.Options.OrderBy(p => p.Key), parsed.Options.OrderBy(p => p.Key));
    }

    [Fact]
    public void APlainLineStillShowsTheParsersUsage()
    {
        // This line is one the plain reading accepts, and the usage text is not compared by the
        // other tests, so Parse is checked here for still supplying it.
        string[] args = ["--data-dir", "x"];
        Assert.Equal(OptionParser.Read(args, HostOptions.All).Usage, OptionParser.Parse(args, HostOptions.All).Usage);
    }
}
