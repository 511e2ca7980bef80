using System.Globalization;

namespace Quillmoor.Backend.Tests;

public sealed class PasswordHashingTests
{
    [SkippableFact]
    public async Task Hashes_run_on_threads_of_their_own_below_the_process_priority()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "thread priorities are read from /proc");
        using var hashing = new PasswordHashing(concurrency: 3, iterations: 1000);
        var hash = await hashing.HashAsync("1234567890", CancellationToken.None);
        Assert.True(await hashing.VerifyAsync(hash, "1234567890", CancellationToken.None));

        // the kernel keeps 15 characters of a thread's name
        var shortName = PasswordHashing.ThreadName[..Math.Min(15, PasswordHashing.ThreadName.Length)];
        var hashingThreads = Directory.GetDirectories("/proc/self/task")
            .Where(task => File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') == shortName)
            .ToList();
        var expected = Math.Min(19, NiceOf("/proc/self") + PasswordHashing.NiceSteps);

        Assert.True(hashingThreads.Count >= 3, $"{hashingThreads.Count} hashing threads");
        Assert.All(hashingThreads, task => Assert.Equal(expected, NiceOf(task)));
        Assert.Equal(NiceOf("/proc/self"), NiceOf("/proc/thread-self"));
    }

    [Fact]
    public async Task Past_its_limit_a_hash_is_refused_at_once_with_a_retry_and_the_admitted_ones_still_answer()
    {
        // rounds enough that none of the first hashes ends before the last is asked for
        using var hashing = new PasswordHashing(concurrency: 1, iterations: 500_000, limit: 2);

        var asked = Enumerable.Range(0, 6).Select(k => hashing.HashAsync("secret" + k.ToString(CultureInfo.InvariantCulture), CancellationToken.None)).ToList();
        var refused = asked.Where(t => t.IsFaulted).Select(t => Assert.IsType<BackendException>(t.Exception!.InnerException)).ToList();

        Assert.Equal(4, refused.Count);
        Assert.All(refused, e =>
        {
            Assert.Equal(BackendErrorCode.ServiceUnavailable, e.Code);
            Assert.NotNull(e.RetryAfter);
        });
        Assert.True(await hashing.VerifyAsync(await asked[0], "secret0", CancellationToken.None));
        Assert.True(await hashing.VerifyAsync(await asked[1], "secret1", CancellationToken.None));
    }

    /// <summary>Field 19 of a task's stat line: its nice value.</summary>
    private static int NiceOf(string task)
    {
        var stat = File.ReadAllText(Path.Combine(task, "stat"));
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], CultureInfo.InvariantCulture);
    }
}
