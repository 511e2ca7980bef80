/*
 * Runs the `operators` command inside the test process, with string readers and writers in place
 * of the console, then opens the same data folder through GameBackend to see what the command left
 * there. Both tests go through RunAsync, which hands back the exit code and the two captured
 * outputs. The command has to finish before the backend is opened, because the checks read the
 * store and not just the command's text. Both tests make their own TempFolder, so no operator
 * carries over between cases.
 */
using Quillmoor.Backend;
using Quillmoor.Server.Operations;

namespace Quillmoor.Server.Tests.Operations;

/// <summary>The server's `operators` command on a real store.</summary>
public sealed class OperatorsCommandTests
{
    [Fact]
    public async Task AddsAnOperatorWhoseRoleAndPasswordTheConsoleThenKnows()
    {
        using var folder = new TempFolder();
        var (code, output, _) = await RunAsync(["add", "Ops.Lead", "--role", "admin", "--data-dir", folder.Path], "a long console password\n");
        Assert.Equal(0, code);
        Assert.Contains("Operator Ops.Lead is admin.", output);

        // given again: the role and password change, no second operator
        (code, _, _) = await RunAsync(["add", "ops.lead", "--role", "viewer", "--data-dir", folder.Path], "another long password\n");
        Assert.Equal(0, code);

        var options = new BackendOptions { DataDirectory = folder.Path };
        await using var backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options));
        // The second add spelled the name in lower case, so a single entry here shows that names
        // match whatever their case.
        var only = Assert.Single(await backend.Operators.ListAsync());
        Assert.Equal(OperatorRole.Viewer, only.Role);
        await Assert.ThrowsAsync<BackendException>(() => backend.Operators.SignInAsync("ops.lead", "a long console password", "127.0.0.1"));
        // Three spellings meet here: added as Ops.Lead, changed as ops.lead, signed in as
        // OPS.LEAD. The first one is kept and given back.
        Assert.Equal("Ops.Lead", (await backend.Operators.SignInAsync("OPS.LEAD", "another long password", "127.0.0.1")).Name);
        // Single with a predicate fails on no match and on two, so the change to viewer must be
        // recorded once, under the stored spelling.
        var audit = Assert.Single(await backend.Operators.AuditAsync(null, 10), e => e.Target == "Ops.Lead" && e.After == "viewer");
        Assert.Equal("operators.add", audit.Action);
        // Both passwords contain the word "password", so this one search would find either of them
        // in an entry.
        Assert.DoesNotContain(await backend.Operators.AuditAsync(null, 10), e => (e.After ?? string.Empty).Contains("password", StringComparison.Ordinal));
    }

    /// <summary>
    /// The values sit just outside the rules: "x1" has 2 characters where 3 are needed, and "short"
    /// has 5 where 10 are. The role "2" is refused although .NET's enum parsing accepts numbers as
    /// text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "add", "x1", "--role", "admin" }, "a long console password\n", "3 to 32")]
    [InlineData(new[] { "add", "ops", "--role", "owner" }, "a long console password\n", "--role must be viewer, editor or admin")]
    [InlineData(new[] { "add", "ops", "--role", "2" }, "a long console password\n", "--role must be viewer, editor or admin")]
    [InlineData(new[] { "add", "ops" }, "a long console password\n", "--role must be viewer, editor or admin")]
    [InlineData(new[] { "add", "ops", "--role", "editor" }, "short\n", "10 to 200")]
    [InlineData(new[] { "add", "ops", "--role", "editor" }, "", "none was given")]
    [InlineData(new[] { "remove", "ops" }, "", "Usage:")]
    [InlineData(new[] { "add", "--role", "editor" }, "", "needs the operator's NAME")]
    public async Task MistakesExitWithTwoAndAddNobody(string[] args, string input, string message)
    {
        using var folder = new TempFolder();
        var (code, output, error) = await RunAsync([.. args, "--data-dir", folder.Path], input);
        Assert.Equal(2, code);
        Assert.Contains(message, output + error);
        // A command that stops before it makes a store leaves nothing to list; one that got
        // further must have left the list empty.
        if (File.Exists(Path.Combine(folder.Path, BackendOptions.SqliteFileName)))
        {
            var options = new BackendOptions { DataDirectory = folder.Path };
            await using var backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options));
            Assert.Empty(await backend.Operators.ListAsync());
        }
    }

    private static async Task<(int Code, string Output, string Error)> RunAsync(IReadOnlyList<string> args, string input)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await OperatorsCommand.RunAsync(args, new StringReader(input), output, error, terminal: false);
        return (code, output.ToString(), error.ToString());
    }
}
