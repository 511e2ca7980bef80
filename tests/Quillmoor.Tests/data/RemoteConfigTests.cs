/*
 * Exercises the static RemoteConfig getters against a HeadlessHost, whose world holds the state
 * they answer from. A test makes the host, writes remote-config.json into its data folder or names
 * another source by option, and calls StepUntilFetched, which steps the host until the fetch is
 * over. Only then do fetched values show; before that, and for a key that is absent or refused,
 * the local defaults answer. The schema tests also ask RemoteConfigSchema directly why a value
 * does not fit.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Device;
using Platform.Hosting;

namespace Quillmoor.Tests.Data;

public class RemoteConfigTests
{
    [Fact]
    public void TheLocalDefaultsAnswerBeforeAnyFetch()
    {
        using var host = new HeadlessHost();
        // The file differs from the defaults on purpose: with no step taken, a factor of 5 rather
        // than 10 shows that it has not been applied. The cohort "default_local" marks this state,
        // as it becomes "default" once a fetch completes without naming one.
        File.WriteAllText(Path.Combine(host.DataFolder, "remote-config.json"), """{ "hammer_cost_factor": 10, "cohort_name": "b" }""");

        Assert.Equal("default_local", RemoteConfig.GetCohortName());
        Assert.Equal(500, RemoteConfig.GetInitialDiamondsAmount());
        Assert.Equal(5, RemoteConfig.GetHammerCostFactor());
        Assert.Equal(5, RemoteConfig.GetSwapCostFactor());
        Assert.Equal(1, RemoteConfig.GetReturnAbilityActivationLevel());
        Assert.Equal("easy", RemoteConfig.GetDifficult());
        Assert.Equal(180, RemoteConfig.GetInterstitialPeriod());
        Assert.True(RemoteConfig.HasNextBlockDisplay());
        Assert.False(RemoteConfig.IsFetchCompleted);
    }

    [Fact]
    public void WithoutASourceTheFetchCompletesOnTheGameThreadAndTheDefaultsStand()
    {
        using var host = new HeadlessHost();
        // Collecting thread ids lets one comparison check both that the event came exactly once
        // and that it came on the game thread.
        var raised = new List<int>();
        RemoteConfig.FetchCompleteEvent += () => raised.Add(Environment.CurrentManagedThreadId);

        StepUntilFetched(host);

        Assert.Equal([host.World.GameThread], raised);
        Assert.Equal("default", RemoteConfig.GetCohortName());
        Assert.True(host.LogLines.Contains("cohort_name: default", LogLevel.Info));
        Assert.Equal(500, RemoteConfig.GetInitialDiamondsAmount());
        Assert.Equal(5, RemoteConfig.GetHammerCostFactor());
        Assert.Equal(5, RemoteConfig.GetSwapCostFactor());
        Assert.Equal(1, RemoteConfig.GetReturnAbilityActivationLevel());
    }

    [Fact]
    public void AFetchedFileInTheDataFolderOverridesItsKeysOnly()
    {
        using var host = new HeadlessHost();
        // Four known keys are overridden, and the unknown one, an array, does no harm. The getters
        // for keys not in the file must still give 5, 500 and 180.
        File.WriteAllText(
            Path.Combine(host.DataFolder, "remote-config.json"),
            """{ "hammer_cost_factor": 10, "cohort_name": "group_b", "difficult": "hard", "next_block_display": false, "unknown": [1] }""");

        StepUntilFetched(host);

        Assert.Equal(10, RemoteConfig.GetHammerCostFactor());
        Assert.Equal("group_b", RemoteConfig.GetCohortName());
        Assert.True(host.LogLines.Contains("cohort_name: group_b"));
        Assert.Equal("hard", RemoteConfig.GetDifficult());
        Assert.False(RemoteConfig.HasNextBlockDisplay());
        Assert.Equal(5, RemoteConfig.GetSwapCostFactor());
        Assert.Equal(500, RemoteConfig.GetInitialDiamondsAmount());
        Assert.Equal(180, RemoteConfig.GetInterstitialPeriod());
    }

    /// <summary>
    /// The fraction is cut off before the range is checked: 1000.5 becomes 1000 and -0.9 becomes 0,
    /// both accepted, while -7.9 becomes -7 and gives the default 5. Numbers around the limits of
    /// int must not wrap round into the range. A string is accepted if it holds a number.
    /// </summary>
    [Theory]
    [InlineData("7.9", 7)]
    [InlineData("-0.9", 0)]
    [InlineData("0.2", 0)]
    [InlineData("1000.5", 1000)]
    [InlineData("-7.9", 5)]
    [InlineData("1001", 5)]
    [InlineData("2147483647", 5)]
    [InlineData("-2147483648", 5)]
    [InlineData("2147483648", 5)]
    [InlineData("-2147483649", 5)]
    [InlineData("1e12", 5)]
    [InlineData("\"12\"", 12)]
    [InlineData("\"many\"", 5)]
    [InlineData("true", 5)]
    public void IntegersAreTruncatedTowardZeroAndAValueOutsideTheirRangeGivesTheDefault(string written, int read)
    {
        using var host = new HeadlessHost();
        // The value goes into the JSON as it stands, so the cases with escaped quotes arrive as
        // strings and the others as numbers or a boolean.
        File.WriteAllText(Path.Combine(host.DataFolder, "remote-config.json"), $$"""{ "swap_cost_factor": {{written}} }""");

        StepUntilFetched(host);

        Assert.Equal(read, RemoteConfig.GetSwapCostFactor());
    }

    [Fact]
    public void FetchedValuesThatDoNotFitTheSchemaAreLoggedByNameAndTheDefaultsUsed()
    {
        using var host = new HeadlessHost();
        var longText = new string('h', 100 * 1024);
        File.WriteAllText(
            Path.Combine(host.DataFolder, "remote-config.json"),
            $$"""{ "hammer_cost_factor": -3, "swap_cost_factor": -1, "initial_diamonds_amount": -1000, "difficult": "{{longText}}", "cohort_name": "b\u0007", "next_block_display": "maybe", "return_ability_activation_level": 4 }""");

        StepUntilFetched(host);

        Assert.Equal(5, RemoteConfig.GetHammerCostFactor());
        Assert.Equal(5, RemoteConfig.GetSwapCostFactor());
        Assert.Equal(500, RemoteConfig.GetInitialDiamondsAmount());
        Assert.Equal("easy", RemoteConfig.GetDifficult());
        Assert.Equal("default", RemoteConfig.GetCohortName());
        Assert.True(RemoteConfig.HasNextBlockDisplay());
        Assert.Equal(4, RemoteConfig.GetReturnAbilityActivationLevel());
        var warnings = host.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        foreach (var key in new[] { "hammer_cost_factor", "swap_cost_factor", "initial_diamonds_amount", "difficult", "cohort_name", "next_block_display" })
        {
            Assert.Single(warnings, w => w.StartsWith($"[RemoteConfig] the fetched {key} ", StringComparison.Ordinal) && w.EndsWith("; the local default is used", StringComparison.Ordinal));
        }

        // The accepted key must cause no warning, and the run of h's shows that the overlong value
        // itself is not copied into the log.
        Assert.DoesNotContain(warnings, w => w.Contains("return_ability_activation_level", StringComparison.Ordinal) || w.Contains("hhhh", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null reason means the value fits. Both ends of the range, 0 and 1000, are allowed; 1e400
    /// is too large for a double and counts as no number; true and false may be in any case, but 1
    /// is not a boolean. A key outside the schema is not objected to.
    /// </summary>
    [Theory]
    [InlineData("hammer_cost_factor", "0", null)]
    [InlineData("hammer_cost_factor", "1000", null)]
    [InlineData("hammer_cost_factor", "-1", "is -1, outside 0 to 1000")]
    [InlineData("initial_diamonds_amount", "NaN", "is not a number")]
    [InlineData("initial_diamonds_amount", "1e400", "is not a number")]
    [InlineData("next_block_display", "TRUE", null)]
    [InlineData("next_block_display", "1", "is not true or false")]
    [InlineData("difficult", "", null)]
    [InlineData("cohort_name", "a\nb", "holds control characters")]
    [InlineData("some_other_key", "-1", null)]
    public void TheSchemaTellsWhyAValueDoesNotDo(string key, string value, string? why) =>
        Assert.Equal(why, Quillmoor.Contracts.RemoteConfigSchema.WhyNot(key, value));

    [Fact]
    public void TheSchemaHasEveryKeyTheGameReadsAndEachDefaultFitsIt()
    {
        using var host = new HeadlessHost();
        StepUntilFetched(host);

        Assert.DoesNotContain(host.LogLines.Lines, l => l.Message.StartsWith("[RemoteConfig] the fetched", StringComparison.Ordinal));
        // A key added to the schema needs an entry here too. The sorted names are compared as
        // whole lists, so one missing on either side fails the test. Numbers are written in the
        // invariant culture, so the machine's language cannot change their form.
        var defaults = new Dictionary<string, string>
        {
            ["cohort_name"] = RemoteConfig.GetCohortName(),
            ["initial_diamonds_amount"] = RemoteConfig.GetInitialDiamondsAmount().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["hammer_cost_factor"] = RemoteConfig.GetHammerCostFactor().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["swap_cost_factor"] = RemoteConfig.GetSwapCostFactor().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["return_ability_activation_level"] = RemoteConfig.GetReturnAbilityActivationLevel().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["difficult"] = RemoteConfig.GetDifficult(),
            ["interstitial_period"] = RemoteConfig.GetInterstitialPeriod().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["next_block_display"] = RemoteConfig.HasNextBlockDisplay() ? "true" : "false",
        };
        Assert.Equal(defaults.Keys.Order(), Quillmoor.Contracts.RemoteConfigSchema.Keys.Select(k => k.Name).Order());
        Assert.All(defaults, d => Assert.Null(Quillmoor.Contracts.RemoteConfigSchema.WhyNot(d.Key, d.Value)));
    }

    [Fact]
    public void TheOptionNamesAFileThatTakesThePlaceOfTheDataFolders()
    {
        // This file lies outside the host's folder, so the finally block has to delete it; the
        // random name keeps parallel runs apart.
        var elsewhere = Path.Combine(Path.GetTempPath(), "quillmoor-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(elsewhere, """{ "initial_diamonds_amount": 750 }""");
        try
        {
            using var host = new HeadlessHost(options: new Dictionary<string, string> { ["remote-config"] = elsewhere });
            // The two files disagree, 750 against 1, so the result shows which one was read.
            File.WriteAllText(Path.Combine(host.DataFolder, "remote-config.json"), """{ "initial_diamonds_amount": 1 }""");

            StepUntilFetched(host);

            Assert.Equal(750, RemoteConfig.GetInitialDiamondsAmount());
        }
        finally
        {
            File.Delete(elsewhere);
        }
    }

    /// <summary>
    /// An unclosed object, an array at the root and an empty file. Each must still complete the
    /// fetch and raise the event once, or whatever waits for it would wait for ever.
    /// </summary>
    [Theory]
    [InlineData("{ \"hammer_cost_factor\": 10")]
    [InlineData("[10]")]
    [InlineData("")]
    public void AFetchThatFailsIsLoggedAndCompletesWithTheDefaults(string text)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, "remote-config.json"), text);
        var raised = 0;
        RemoteConfig.FetchCompleteEvent += () => raised++;

        StepUntilFetched(host);

        Assert.Equal(1, raised);
        Assert.Equal(5, RemoteConfig.GetHammerCostFactor());
        Assert.Equal("default", RemoteConfig.GetCohortName());
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[LocalRemoteConfig] fetch failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingFileNamedByTheOptionFailsTheFetch()
    {
        // The folder in this path is never created, so the file cannot exist.
        var missing = Path.Combine(Path.GetTempPath(), "quillmoor-none-" + Guid.NewGuid().ToString("N"), "config.json");
        using var host = new HeadlessHost(options: new Dictionary<string, string> { ["remote-config"] = missing });

        StepUntilFetched(host);

        Assert.Equal(500, RemoteConfig.GetInitialDiamondsAmount());
        Assert.True(host.LogLines.Contains(missing + " could not be read", LogLevel.Warning));
    }

    [Fact]
    public async Task TheOptionMayNameAWebAddress()
    {
        using var listener = new HttpListener();
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // Listening begins before the host is made, so the fetch cannot be refused for coming too
        // early.
        listener.Start();
        // StepUntilFetched blocks the test's thread, so the answer has to come from another one.
        // The task serves a single request and then ends.
        var serving = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            var body = Encoding.UTF8.GetBytes("""{ "return_ability_activation_level": 4, "cohort_name": "web" }""");
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        using var host = new HeadlessHost(options: new Dictionary<string, string> { ["remote-config"] = $"http://127.0.0.1:{port}/config?key=secret" });

        StepUntilFetched(host);

        // read on this thread, which runs the host's world: after an await the test may go on elsewhere
        var level = RemoteConfig.GetReturnAbilityActivationLevel();
        var cohort = RemoteConfig.GetCohortName();
        // Brings any exception from the serving task into the test, and gives up after five
        // seconds if no request ever came.
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(4, level);
        Assert.Equal("web", cohort);
    }

    [Fact]
    public void AWebAddressThatFailsIsLoggedWithoutItsQuery()
    {
        // FreePort has closed its probe by now, so nothing of the test's listens there and the
        // connection fails.
        var port = FreePort();
        using var host = new HeadlessHost(options: new Dictionary<string, string> { ["remote-config"] = $"http://127.0.0.1:{port}/config?key=secret" });

        StepUntilFetched(host);

        Assert.Equal(5, RemoteConfig.GetHammerCostFactor());
        var line = Assert.Single(host.LogLines.Lines, l => l.Message.StartsWith("[LocalRemoteConfig] fetch failed: ", StringComparison.Ordinal));
        // The log keeps the address up to the path, enough to find the source, but drops the
        // query, which may carry a key.
        Assert.Contains($"http://127.0.0.1:{port}/config could not be read", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewProfileTakesTheStartingDiamondsActiveAtThatMoment()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, "remote-config.json"), """{ "initial_diamonds_amount": 750 }""");

        var firstLaunch = host.LoadProfile();
        StepUntilFetched(host);
        // With the save gone the second load has to make a new profile, which takes the fetched
        // 750. The first one is checked after the fetch as well and still has its 500.
        File.Delete(host.SavePath());
        var afterTheFetch = host.LoadProfile();

        Assert.Equal(500, firstLaunch.Current.Diamonds);
        Assert.Equal(750, afterTheFetch.Current.Diamonds);
    }

    [Fact]
    public void ANewRunStartsFromTheDefaultsAgain()
    {
        // The first host must be disposed before the second is made. The getters are static, so a
        // fetched 10 left over from the first run would show in the second, which takes no step of
        // its own.
        using (var first = new HeadlessHost())
        {
            File.WriteAllText(Path.Combine(first.DataFolder, "remote-config.json"), """{ "hammer_cost_factor": 10 }""");
            StepUntilFetched(first);
            Assert.Equal(10, RemoteConfig.GetHammerCostFactor());
        }

        using var second = new HeadlessHost();

        Assert.Equal(5, RemoteConfig.GetHammerCostFactor());
        Assert.Equal("default_local", RemoteConfig.GetCohortName());
    }

    /// <summary>
    /// Steps the host on the calling thread, since the fetch is completed by steps and not by
    /// waiting alone. The short sleep gives background reading time to finish, and the 15 second
    /// limit turns a stuck fetch into a failed test. If the fetch is already complete, no step is
    /// taken.
    /// </summary>
    private static void StepUntilFetched(HeadlessHost host)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!RemoteConfig.IsFetchCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the remote configuration fetch did not complete");
            Thread.Sleep(2);
            host.Step();
        }
    }

    private static int FreePort()
    {
        // Port 0 asks the system to choose a free port. The number is read while the probe is
        // open, and the probe closes on return so that the caller can use the port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
