namespace Quillmoor.Server.Tests.Process;

public sealed class CommandLineProcessTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder temp = new();

    [Fact]
    public async Task Help_shows_the_options_and_exits_0()
    {
        var outcome = await ServerProcess.RunAsync(["--help"], Timeout);

        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("--data-dir", outcome.Output, StringComparison.Ordinal);
        Assert.Contains("QUILLMOOR_SERVER_POSTGRES", outcome.Output, StringComparison.Ordinal);
        Assert.Empty(outcome.Error);
    }

    [Theory]
    [InlineData("--port", "Unrecognized command or argument '--port'")]
    [InlineData("--urls=ftp://127.0.0.1:21", "--urls: 'ftp://127.0.0.1:21' is not an address")]
    public async Task A_bad_option_is_one_line_then_the_usage_and_exit_2(string option, string expected)
    {
        var outcome = await ServerProcess.RunAsync(["--data-dir", temp.Path, option], Timeout);

        Assert.Equal(2, outcome.ExitCode);
        var first = outcome.Error.Split('\n')[0];
        Assert.StartsWith("Quillmoor.Server: ", first, StringComparison.Ordinal);
        Assert.Contains(expected, first, StringComparison.Ordinal);
        Assert.Contains("Usage:", outcome.Error, StringComparison.Ordinal);
        Assert.Empty(outcome.Output);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_is_a_mistake()
    {
        var file = temp.Combine("taken");
        await File.WriteAllTextAsync(file, "a file where the folder should go");

        var outcome = await ServerProcess.RunAsync(["--data-dir", Path.Combine(file, "below")], Timeout);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("--data-dir: cannot use", outcome.Error.Split('\n')[0], StringComparison.Ordinal);
    }

    public void Dispose() => temp.Dispose();
}
