using System.Globalization;

namespace Quillmoor.Backend.Tests;

public sealed class PasswordHashingTests
{
    [SkippableFact]
    public async Task HashesRunOnThreadsOfTheirOwnBelowTheProcessPriority()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "thread priorities are read from /proc");
        using var hashing = new PasswordHashing(concurrency: 3, iterations: 1000);
        var hash = await hashing.HashAsync("1234567890", CancellationToken.None);
        Assert.True(await hashing.VerifyAsync(hash, "1234567890", CancellationToken.None));

        // other tests' backends start hashing threads of their own at any moment, and each lowers
        // itself first thing: a thread that never does keeps this from settling
        var expected = Math.Min(19, NiceOf("/proc/self") + PasswordHashing.NiceSteps);
        var nices = HashingThreadNices();
        for (var attempt = 0; attempt < 50 && nices.Any(nice => nice != expected); attempt++)
        {
            await Task.Delay(100);
            nices = HashingThreadNices();
        }

        Assert.True(nices.Count >= 3, $"{nices.Count} hashing threads");
        Assert.All(nices, nice => Assert.Equal(expected, nice));
        Assert.Equal(NiceOf("/proc/self"), NiceOf("/proc/thread-self"));
    }

    [Fact]
    public async Task PastItsLimitAHashIsRefusedAtOnceWithARetryAndTheAdmittedOnesStillAnswer()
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

    /// <summary>The nice values of this process's hashing threads (the kernel keeps 15 characters of a name).</summary>
    private static List<int> HashingThreadNices()
    {
        var shortName = PasswordHashing.ThreadName[..Math.Min(15, PasswordHashing.ThreadName.Length)];
        var nices = new List<int>();
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') == shortName)
                {
                    nices.Add(NiceOf(task));
                }
            }
            catch (IOException)
            {
                // the thread ended while the list was read
            }
        }

        return nices;
    }

    /// <summary>Field 19 of a task's stat line: its nice value.</summary>
    private static int NiceOf(string task)
    {
        var stat = File.ReadAllText(Path.Combine(task, "stat"));
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], CultureInfo.InvariantCulture);
    }
}
