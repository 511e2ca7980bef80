using System.Globalization;
using System.Text;
using Platform.Device;
using Platform.UI;

/// <summary>
/// Runs the start-up tasks: each frame it starts every waiting task whose condition holds,
/// reports progress as tasks finish and raises <see cref="AllTasksFinish"/> after the last.
/// It is created disabled, so nothing starts until the owner has added every task and
/// enables it. A started task that has not finished after <see cref="taskTimeout"/> seconds
/// of game time is finished with a warning, so one silent service cannot hold back the game.
/// </summary>
public sealed class LoadingController : Component
{
    public const float DefaultTaskTimeout = 5f;

    private const string Tag = "[LoadingController] ";

    private readonly List<LoadingTask> currentTasks = [];
    private readonly List<string> completedTasks;
    private readonly Dictionary<LoadingTask, double> startTimes = [];

    public LoadingController()
    {
        completedTasks = [];
        Enabled = false;
    }

    /// <summary>Raised when the last task finishes.</summary>
    public event Action? AllTasksFinish;

    /// <summary>Raised at every completion with the fraction of tasks complete.</summary>
    public event Action<float>? ProgressUpdate;

    /// <summary>Seconds of game time a started task may take before it is finished anyway.</summary>
    public float taskTimeout { get; set; } = DefaultTaskTimeout;

    public LoadingTask AddTask(string id, Action? _OnStart, CheckConditions? _IsConditionsCompleted = null)
    {
        Log.Info(Tag + "add task: " + id);
        var task = new LoadingTask(id, _OnStart, _IsConditionsCompleted);
        task.TaskComplete += OnTaskComplete;
        currentTasks.Add(task);
        return task;
    }

    public LoadingTask? GetTask(string id) => currentTasks.Find(t => t.id == id);

    protected override void Update()
    {
        var now = World.Clock.Time;
        for (var i = 0; i < currentTasks.Count; i++)
        {
            var task = currentTasks[i];
            if (task.isComplete)
            {
                continue;
            }

            if (task.IsStarted())
            {
                FinishIfOverdue(task, now);
            }
            else if (task.CanStart())
            {
                StartTask(task, now);
            }
        }
    }

    private void StartTask(LoadingTask task, double now)
    {
        startTimes[task] = now;
        try
        {
            task.Start();
        }
        catch (Exception e)
        {
            // A service that throws while starting will never report; go on without it.
            Log.Error(Tag + "task failed to start: " + task.id + ": " + e.GetType().Name + ": " + e.Message);
            task.Finish();
        }
    }

    private void FinishIfOverdue(LoadingTask task, double now)
    {
        if (startTimes.TryGetValue(task, out var started) && now - started >= taskTimeout)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}task timed out after {1} s: {2}", Tag, taskTimeout, task.id));
            task.Finish();
        }
    }

    private void OnTaskComplete(LoadingTask task)
    {
        task.TaskComplete -= OnTaskComplete;
        startTimes.Remove(task);

        // each task completes once, so the completed ones are the ones listed
        completedTasks.Add(task.id);
        var complete = completedTasks.Count;
        ProgressUpdate?.Invoke((float)complete / currentTasks.Count);
        Log.Info(Tag + "complete task: " + task.id);
        Log.Info(ProgressReport());
        if (complete == currentTasks.Count)
        {
            Log.Info(Tag + "All loading tasks finished!");
            AllTasksFinish?.Invoke();
        }
    }

    private string ProgressReport()
    {
        var report = new StringBuilder(Tag)
            .Append("Completed tasks ")
            .Append(completedTasks.Count.ToString(CultureInfo.InvariantCulture))
            .Append('/')
            .Append(currentTasks.Count.ToString(CultureInfo.InvariantCulture))
            .Append(" : \n");
        foreach (var id in completedTasks)
        {
            report.Append(id).Append('\n');
        }

        report.Append("\nRemaining tasks: \n");
        foreach (var task in currentTasks)
        {
            if (!task.isComplete)
            {
                report.Append(task.id).Append('\n');
            }
        }

        return report.ToString();
    }
}
