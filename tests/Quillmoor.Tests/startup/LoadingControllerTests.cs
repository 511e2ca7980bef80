/*
 * Tests the LoadingController, which starts a list of startup tasks and reports when they are
 * finished. A task has an id, an optional start action and an optional condition. While the runner
 * is enabled, each pass of the headless host starts waiting tasks whose condition holds and
 * finishes started ones that have been silent for too long. Finish on a task raises its
 * completion, then the runner's progress and, after the last task, AllTasksFinish. The tests add
 * tasks first, then enable the runner and move the host's time by steps or seconds.
 */
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Startup;

public class LoadingControllerTests
{
    /// <summary>
    /// The runner is attached under the host's root so that the host's steps reach it. It comes
    /// back not yet enabled, which lets a test add its tasks before anything starts.
    /// </summary>
    private static LoadingController MakeRunner(HeadlessHost host)
    {
        var element = new Element("startup");
        var runner = element.AddComponent(new LoadingController());
        element.SetParent(host.Root);
        return runner;
    }

    private static List<string> Messages(HeadlessHost host, LogLevel level) =>
        host.LogLines.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    [Fact]
    public void TasksStartInThePassAfterTheRunnerIsEnabledAndOnlyOnce()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var starts = 0;
        runner.AddTask("A", () => starts++);

        // Passes before enabling must not start the task, even though it has no condition to wait
        // for.
        host.Steps(3);
        Assert.Equal(0, starts);
        Assert.False(runner.GetTask("A")!.IsStarted());

        runner.Enabled = true;
        host.Step();
        Assert.Equal(1, starts);
        Assert.True(runner.GetTask("A")!.IsStarted());

        // Further passes must not run the start action again.
        host.Steps(3);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void ADisabledRunnerStartsNothing()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var open = false;
        var started = new List<string>();
        runner.AddTask("A", () => started.Add("A"));
        // The condition reads the captured variable when it is called, so setting open later
        // changes its answer.
        runner.AddTask("B", () => started.Add("B"), () => open);
        runner.Enabled = true;
        host.Step();

        // B's condition holds from here on, so the disabled runner is the one thing that keeps it
        // from starting.
        runner.Enabled = false;
        open = true;
        host.Steps(3);
        Assert.Equal(["A"], started);

        // Enabling again picks up where the runner left off: B starts and A is not started a
        // second time.
        runner.Enabled = true;
        host.Step();
        Assert.Equal(["A", "B"], started);
    }

    /// <summary>
    /// The number of passes follows from the order of the list. FACEBOOK finishes inside its own
    /// start action, so a PLAYFAB listed after it finds its condition true in the same pass. Listed
    /// before it, PLAYFAB has already been looked at in that pass and starts in the second.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void ADependentTaskStartsInThePassItsConditionFirstHolds(bool dependentListedFirst, int framesUntilStarted)
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        // Declared ahead because the lambdas refer to it before it is assigned. They run when the
        // host steps, after both tasks were added, so adding a task must not call its condition.
        LoadingTask? facebook = null;
        void AddFacebook() => facebook = runner.AddTask("FACEBOOK", () => facebook!.Finish());
        void AddPlayFab() => runner.AddTask("PLAYFAB", null, () => facebook!.isComplete);
        if (dependentListedFirst)
        {
            AddPlayFab();
            AddFacebook();
        }
        else
        {
            AddFacebook();
            AddPlayFab();
        }

        runner.Enabled = true;
        // Checks the passes before the expected one: none when 1 pass is expected, one when 2 are.
        for (var frame = 1; frame < framesUntilStarted; frame++)
        {
            host.Step();
            Assert.False(runner.GetTask("PLAYFAB")!.IsStarted());
        }

        host.Step();
        Assert.True(runner.GetTask("PLAYFAB")!.IsStarted());
        var startLines = Messages(host, LogLevel.Info).Where(m => m.StartsWith("[LoadingController] start: ", StringComparison.Ordinal));
        // Both orders of adding must log the same order of starting, since the dependency decides
        // it.
        Assert.Equal(["[LoadingController] start: FACEBOOK", "[LoadingController] start: PLAYFAB"], startLines);
    }

    [Fact]
    public void ATaskWaitsWhileItsConditionIsFalse()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var ready = false;
        // A task without a start action still goes from waiting to started once its condition
        // holds.
        var task = runner.AddTask("B", null, () => ready);
        runner.Enabled = true;
        host.Steps(10);
        Assert.False(task.IsStarted());

        ready = true;
        host.Step();
        Assert.True(task.IsStarted());
    }

    [Fact]
    public void FiveTasksReportProgressInFifthsAndAllFinishFollowsTheLast()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var events = new List<string>();
        // The invariant culture keeps the decimal point, so the expected texts match on machines
        // that write 0,2.
        runner.ProgressUpdate += p => events.Add("progress " + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        runner.AllTasksFinish += () => events.Add("all");
        string[] ids = ["REMOTECONFIG", "FACEBOOK", "PLAYFAB", "APPODEAL", "FIREBASE"];
        foreach (var id in ids)
        {
            runner.AddTask(id, null);
        }

        runner.Enabled = true;
        host.Step();
        // The tasks finish in another order than they were added, since progress depends on how
        // many are complete and not on which.
        foreach (var id in new[] { "FIREBASE", "FACEBOOK", "REMOTECONFIG", "APPODEAL" })
        {
            runner.GetTask(id)!.Finish();
        }

        Assert.DoesNotContain("all", events);
        runner.GetTask("PLAYFAB")!.Finish();
        // The two passes give the runner time to raise AllTasksFinish and would also show it being
        // raised twice.
        host.Steps(2);

        Assert.Equal(["progress 0.2", "progress 0.4", "progress 0.6", "progress 0.8", "progress 1", "all"], events);
        Assert.Contains("[LoadingController] All loading tasks finished!", Messages(host, LogLevel.Info));
    }

    [Fact]
    public void FinishingTwiceCountsTheTaskOnce()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var progress = new List<float>();
        var completions = 0;
        runner.ProgressUpdate += progress.Add;
        var a = runner.AddTask("A", null);
        runner.AddTask("B", null);
        a.TaskComplete += _ => completions++;

        // Finishing works before the runner is enabled. With one of two tasks complete the
        // progress is 0.5, and the second call must raise no event and log nothing more.
        a.Finish();
        a.Finish();

        Assert.Equal(1, completions);
        Assert.Equal([0.5f], progress);
        Assert.Single(Messages(host, LogLevel.Info), m => m == "[LoadingController] complete task: A");
    }

    [Fact]
    public void ATaskFinishedBeforeItStartedIsNeverStarted()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var starts = 0;
        var task = runner.AddTask("A", () => starts++);
        // A task completed early is skipped by the passes, so its start action does not run and
        // IsStarted stays false although isComplete is true.
        task.Finish();
        runner.Enabled = true;
        host.Steps(2);

        Assert.True(task.isComplete);
        Assert.False(task.IsStarted());
        Assert.Equal(0, starts);
    }

    [Fact]
    public void TheLogNamesEachStepAndReportsProgress()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        runner.AddTask("A", null);
        runner.AddTask("B", null);
        runner.AddTask("C", null);
        runner.Enabled = true;
        host.Step();
        // B finishes before A to tell the two lists in the log apart: completed tasks appear in
        // the order they finished, remaining ones in the order they were added.
        runner.GetTask("B")!.Finish();
        runner.GetTask("A")!.Finish();

        Assert.Equal(
            [
                "[LoadingController] add task: A",
                "[LoadingController] add task: B",
                "[LoadingController] add task: C",
                "[LoadingController] start: A",
                "[LoadingController] start: B",
                "[LoadingController] start: C",
                "[LoadingController] complete task: B",
                "[LoadingController] Completed tasks 1/3 : \nB\n\nRemaining tasks: \nA\nC\n",
                "[LoadingController] complete task: A",
                "[LoadingController] Completed tasks 2/3 : \nB\nA\n\nRemaining tasks: \nC\n",
            ],
            Messages(host, LogLevel.Info));
    }

    [Fact]
    public void GetTaskReturnsTheFirstTaskWithTheIdOrNone()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var first = runner.AddTask("A", null);
        // A repeated id is accepted, and looking it up finds the task that was added first.
        runner.AddTask("A", null);

        Assert.Same(first, runner.GetTask("A"));
        Assert.Null(runner.GetTask("B"));
    }

    [Fact]
    public void ATaskNeedsAnId()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);

        // The constructor and AddTask both refuse a null id and name the same parameter.
        Assert.Equal("id", Assert.Throws<ArgumentNullException>(() => new LoadingTask(null!)).ParamName);
        Assert.Equal("id", Assert.Throws<ArgumentNullException>(() => runner.AddTask(null!, null)).ParamName);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(LoadingController.DefaultTaskTimeout)]
    public void AStartedTaskThatNeverReportsIsFinishedWithAWarningAfterTheTimeout(float timeout)
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var finished = false;
        runner.AllTasksFinish += () => finished = true;
        // The limit is set before the runner is enabled, so it holds from the task's first pass.
        runner.taskTimeout = timeout;
        var silent = runner.AddTask("APPODEAL", null);
        runner.Enabled = true;
        // This pass starts the task, and its time counts from here.
        host.Step();

        // Stops 0.1 seconds short of the limit, and the next advance ends 0.1 seconds past it. For
        // a timeout of 1 the checks fall at about 0.9 and 1.1, so they do not hang on the exact
        // frame of the limit.
        host.Advance(timeout - 0.1f);
        Assert.False(silent.isComplete);
        Assert.Empty(Messages(host, LogLevel.Warning));

        host.Advance(0.2f);
        Assert.True(silent.isComplete);
        Assert.True(finished);
        var warning = Assert.Single(Messages(host, LogLevel.Warning));
        // The text between this prefix and the id is left unchecked.
        Assert.StartsWith("[LoadingController] task timed out after ", warning, StringComparison.Ordinal);
        Assert.EndsWith(": APPODEAL", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTimeoutIsAFewSecondsByDefault()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        // A range instead of an exact number leaves room to tune the default, but other tests here
        // also rely on its size.
        Assert.InRange(runner.taskTimeout, 2f, 10f);
    }

    [Fact]
    public void ALateReportAfterTheTimeoutChangesNothing()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var progress = new List<float>();
        var allFinished = 0;
        runner.ProgressUpdate += progress.Add;
        runner.AllTasksFinish += () => allFinished++;
        var slow = runner.AddTask("FIREBASE", null);
        runner.Enabled = true;
        // Half a second past the limit, the runner has finished the task itself. As it is the sole
        // task, progress goes straight to 1 and AllTasksFinish is raised.
        host.Advance(LoadingController.DefaultTaskTimeout + 0.5f);

        // The task's own report arrives after that and must not count again.
        slow.Finish();
        host.Steps(2);

        Assert.Equal([1f], progress);
        Assert.Equal(1, allFinished);
    }

    [Fact]
    public void ATimedOutTaskLetsItsDependentsStartInTheSamePass()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var facebook = runner.AddTask("FACEBOOK", null);
        var playfab = runner.AddTask("PLAYFAB", null, () => facebook.isComplete);
        runner.Enabled = true;
        host.Step();

        // Nobody calls Finish, so the timeout is what ends this loop. The step that completes
        // FACEBOOK must also start PLAYFAB, because no further step is taken before the check
        // below it.
        while (!facebook.isComplete)
        {
            Assert.False(playfab.IsStarted());
            host.Step();
        }

        Assert.True(playfab.IsStarted());
    }

    [Fact]
    public void TheTimeoutCountsFromTheStartNotFromEnabling()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var ready = false;
        var late = runner.AddTask("PLAYFAB", null, () => ready);
        runner.Enabled = true;
        // The task waits 4 seconds for its condition, and this time must not count against it.
        host.Advance(4f);
        ready = true;
        host.Step();
        Assert.True(late.IsStarted());

        // Counted from enabling, the task would now be 3.5 seconds over the limit and complete.
        // Counted from its start, it still has half a second left.
        host.Advance(LoadingController.DefaultTaskTimeout - 0.5f);
        Assert.False(late.isComplete);

        // Half a second beyond the limit as counted from the start.
        host.Advance(1f);
        Assert.True(late.isComplete);
    }

    [Fact]
    public void ATaskThatFinishesInTimeLogsNoWarning()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var task = runner.AddTask("REMOTECONFIG", null);
        runner.Enabled = true;
        // Finishes the task a second before its limit, then waits two whole timeouts so that a
        // timer still running for it would show up as a warning.
        host.Advance(LoadingController.DefaultTaskTimeout - 1f);
        task.Finish();
        host.Advance(LoadingController.DefaultTaskTimeout * 2);

        Assert.Empty(Messages(host, LogLevel.Warning));
    }

    [Fact]
    public void AStartActionThatThrowsIsLoggedAndTheOtherTasksGoOn()
    {
        using var host = new HeadlessHost();
        var runner = MakeRunner(host);
        var finished = false;
        runner.AllTasksFinish += () => finished = true;
        // The exception must stay inside the runner: the step below returns normally and the
        // broken task counts as complete, so it cannot hold up the end of loading.
        var broken = runner.AddTask("FACEBOOK", () => throw new InvalidOperationException("no app id"));
        LoadingTask? next = null;
        // The action finishes its own task through the variable, which is assigned by the time the
        // action runs.
        next = runner.AddTask("APPODEAL", () => next!.Finish());
        runner.Enabled = true;

        host.Step();

        Assert.True(broken.isComplete);
        Assert.True(next.isComplete);
        // A single step was taken, so both tasks and the final event must be done within that
        // pass.
        Assert.True(finished);
        var error = Assert.Single(Messages(host, LogLevel.Error));
        // The one error line carries both the task's id and the exception's message, so the log
        // tells which task failed and why.
        Assert.Contains("FACEBOOK", error, StringComparison.Ordinal);
        Assert.Contains("no app id", error, StringComparison.Ordinal);
    }
}
