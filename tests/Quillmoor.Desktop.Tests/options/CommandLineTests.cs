/*
 * Checks how the command line is turned into options, and how a mistake in it is reported. Two
 * routes are used: Run calls Program.Run in this process with string writers, so that exit code,
 * standard output and standard error can be compared, while the parsing tests call OptionParser
 * directly and look at the result it returns. The parsing tests and the help test take
 * HostOptions.All as the list of options, so an option added there must also appear in the help
 * text.
 */
using Quillmoor.Desktop.Options;

namespace Quillmoor.Desktop.Tests.Options;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with a text the first error line must contain: a bare option name
    /// pins only which option is blamed, a full sentence pins the wording too. 99999999999 is all
    /// digits but above int.MaxValue (2,147,483,647), and it must get the same message as 'many'.
    /// 100x200 has the right shape and is refused all the same.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus"], "'--bogus'" },
        { ["--seed", "many"], "--seed: 'many' is not a whole number" },
        { ["--seed", "99999999999"], "--seed: '99999999999' is not a whole number" },
        { ["--frames", ""], "--frames: needs a value, not an empty text" },
        { ["--seed", ""], "--seed: needs a value, not an empty text" },
        { ["--replay-speed", ""], "--replay-speed: needs a value, not an empty text" },
        { ["--frames", "0"], "--frames: must be at least 1" },
        { ["--frames", "-3"], "--frames" },
        { ["--data-dir"], "--data-dir" },
        { ["--seed", "1", "--seed", "2"], "--seed" },
        { ["stray"], "'stray'" },
        { ["--screenshot", "/no/such/folder/shot.png"], "does not exist" },
        // a response file would let an argument read arguments from any file
        { ["@/etc/hostname"], "'@/etc/hostname'" },
        { ["--window-size", "big"], "--window-size" },
        { ["--window-size", "100x200"], "--window-size" },
        { ["--window-size", "1080x1920x3"], "--window-size" },
        { ["--ads", "nnoe"], "--ads: 'nnoe' is not one of: local, none" },
        { ["--ads", ""], "--ads: needs a value, not an empty text" },
        { ["--data-dir", ""], "--data-dir: needs a value, not an empty text" },
        { ["--remote-config", ""], "--remote-config: needs a value, not an empty text" },
        { ["--remote-config", "/no/such/folder/config.json"], "--remote-config: the file '/no/such/folder/config.json' does not exist" },
        { ["--screenshot", " "], "--screenshot: needs a value, not an empty text" },
        // an option's value is never the next option, and the mistake names the option that lacks it
        { ["--ads", "--data-dir", "somewhere"], "--ads: needs a value before the option --data-dir" },
        { ["--remote-config", "--help"], "--remote-config: needs a value before the option --help" },
        { ["--seed", "--frames", "3"], "--seed" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AMistakeGivesOneLineAndTheUsageAndExitCodeTwo(string[] args, string named)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        // Run has taken out '\r', so splitting at '\n' gives the same lines on Windows. The
        // mistake must fit in lines[0], because the usage text has to begin at lines[1].
        var lines = error.Split('\n');
        Assert.StartsWith("Quillmoor: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
        Assert.Equal("Description:", lines[1].TrimEnd());
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void HelpListsEveryOptionAndExitsZero(string flag)
    {
        // A valid option after the flag must not turn the request for help into a run.
        var (code, output, error) = Run([flag, "--seed", "5"]);
        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        foreach (var option in HostOptions.All)
        {
            // A flag takes no value and is listed as its bare switch; the other kinds must show
            // the name of their value in angle brackets as well.
            Assert.Contains(option.Kind == OptionKind.Flag ? option.Switch : $"{option.Switch} <{option.ValueName}>", output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void GivenOptionsReachTheWorldByNameWithoutDashes()
    {
        var parsed = OptionParser.Parse(["--seed", "42", "--data-dir", "some/where", "--frames", "3"], HostOptions.All);
        Assert.Null(parsed.Error);
        Assert.False(parsed.HelpRequested);
        // xUnit compares dictionaries by content, so an option filled in by default would fail
        // here just as a missing one would. Values stay text: 42 arrives as a string.
        Assert.Equal(
            new Dictionary<string, string> { ["seed"] = "42", ["data-dir"] = "some/where", ["frames"] = "3" },
            parsed.Options);
    }

    [Fact]
    public void TheGamesOwnOptionsReachTheWorldToo()
    {
        // --exit-on-main has no value after it and must come out as the text true, so that flags
        // and valued options share one dictionary.
        var parsed = OptionParser.Parse(["--exit-on-main", "--ads", "none", "--remote-config", "https://config.example.com/quillmoor.json", "--window-size", "1080x1920"], HostOptions.All);
        Assert.Null(parsed.Error);
        Assert.Equal(
            new Dictionary<string, string> { ["exit-on-main"] = "true", ["ads"] = "none", ["remote-config"] = "https://config.example.com/quillmoor.json", ["window-size"] = "1080x1920" },
            parsed.Options);
        // These names are declared apart from HostOptions; if one side were renamed, the value
        // would be stored under a key the other does not know.
        Assert.Equal(AdProviderOption.Name, HostOptions.Ads.Name);
        Assert.Equal(Platform.Sdk.RemoteConfig.LocalRemoteConfigProvider.OptionName, HostOptions.RemoteConfig.Name);
    }

    [Fact]
    public void NoArgumentsGiveWhatTheParserMakesOfAnEmptyCommandLine()
    {
        // Parse and Read must agree member by member on an empty command line, usage text
        // included.
        var quick = OptionParser.Parse([], HostOptions.All);
        var parsed = OptionParser.Read([], HostOptions.All);

        Assert.Empty(quick.Options);
        Assert.Equal(parsed.Options, quick.Options);
        Assert.Equal(parsed.HelpRequested, quick.HelpRequested);
        Assert.Equal(parsed.Error, quick.Error);
        Assert.Equal(parsed.Usage, quick.Usage);
    }

    [Theory]
    [InlineData("local")]
    [InlineData("none")]
    [InlineData(" None ")]
    public void TheAdsTakeTheirTwoKindsInAnyCase(string kind)
    {
        var parsed = OptionParser.Parse(["--ads", kind], HostOptions.All);

        Assert.Null(parsed.Error);
        // The value is checked without regard to case or outer spaces but stored as typed: ' None
        // ' passes and comes out as ' None ', not as 'none'.
        Assert.Equal(kind, parsed.Options["ads"]);
    }

    /// <summary>
    /// The separator may be x or X and outer spaces are ignored: '1080X1920' gives (1080, 1920),
    /// width first.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 720x1280 ", 720, 1280)]
    public void AWindowSizeReadsAsWidthByHeight(string value, int width, int height) =>
        Assert.Equal((width, height), HostOptions.ParseWindowSize(value));

    /// <summary>
    /// The texts are read before the writers are disposed. '\r' is dropped from the error text
    /// only, the one that is split into lines.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString().Replace("\r", string.Empty, StringComparison.Ordinal));
    }
}
