/*
 * Calls MakersCommandLine.RunAsync directly and judges it by its exit code, its two outputs and
 * the store in the temp folder. One test shows that help and mistakes end before a store file
 * exists. The other runs several commands in a row on one store, where each builds on the version
 * left by the one before, so their order matters. RunAsync names the folder through the
 * environment, which keeps the arguments in the tests down to the command itself.
 */
namespace Quillmoor.Server.Tests.Options;

/// <summary>The makers' commands in this process, on a store in a temp folder.</summary>
public sealed class MakersCommandLineTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(new[] { "config", "set", "--help" }, 0, "KEY=VALUE")]
    [InlineData(new[] { "config" }, 2, "say which command: show, set, publish, rollback, history")]
    [InlineData(new[] { "config", "frob" }, 2, "Unrecognized command or argument 'frob'")]
    [InlineData(new[] { "messages", "send", "--text", "x" }, 2, "Option '--title' is required")]
    public async Task HelpAndMistakesOpenNoStore(string[] args, int exitCode, string expected)
    {
        var (code, output, error) = await RunAsync(args);

        Assert.Equal(exitCode, code);
        Assert.Contains(expected, output + error, StringComparison.Ordinal);
        if (exitCode == 2)
        {
            Assert.StartsWith("Quillmoor.Server: ", error, StringComparison.Ordinal);
        }

        // The folder was named in the environment, so a command that opened the store would have
        // left its file here.
        Assert.False(File.Exists(temp.Combine(Backend.BackendOptions.SqliteFileName)));
    }

    [Fact]
    public async Task ASetBuildsOnTheLatestVersionWithGroupsAndAShowPrintsItsDocument()
    {
        Assert.Equal(0, (await RunAsync(["config", "set", "hammer_cost_factor=10", "difficult=hard", "--by", "alice"])).Code);
        // Version 2 starts from version 1. The `b:` prefix puts a value in group b, a key without
        // a prefix goes to the common values, and `--unset` drops the inherited `difficult`.
        Assert.Equal(0, (await RunAsync(["config", "set", "--experiment", "prices", "--group", "a=1", "--group", "b=3", "b:swap_cost_factor=8", "next_block_display=false", "--unset", "difficult"])).Code);
        // Group a came first in version 2, hence groups[0] in the error. The refused set must
        // store nothing, which the show below confirms by still printing version 2.
        var refused = await RunAsync(["config", "set", "a:cohort_name=x"]);

        var (code, output, _) = await RunAsync(["config", "show"]);

        Assert.Equal(2, refused.Code);
        Assert.Contains("groups[0].values.cohort_name", refused.Error, StringComparison.Ordinal);
        Assert.Equal(0, code);
        Assert.Contains("version 2, not published", output, StringComparison.Ordinal);
        // The version line comes before the document, so parsing starts at the first brace.
        var document = Backend.ConfigDocument.Parse(output[output.IndexOf('{', StringComparison.Ordinal)..]);
        // hammer_cost_factor was set only in version 1, so its presence shows that the second set
        // kept what it did not mention.
        Assert.Equal(["hammer_cost_factor", "next_block_display"], document.Values.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("prices", 3, 8), (document.Experiment, document.Groups[1].Weight, document.Groups[1].Values["swap_cost_factor"].GetInt32()));
    }

    private async Task<(int Code, string Output, string Error)> RunAsync(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await MakersCommandLine.RunAsync(args, new Dictionary<string, string?> { ["QUILLMOOR_SERVER_DATA_DIR"] = temp.Path }, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
