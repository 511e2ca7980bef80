using Platform.Device;

/// <summary>Whether a start-up task may start now.</summary>
public delegate bool CheckConditions();

/// <summary>
/// One named start-up task. It waits until its condition holds, is started once by the
/// runner, and is complete once <see cref="Finish"/> is called, which may also happen before
/// it was ever started.
/// </summary>
public sealed class LoadingTask
{
    private bool isStarted;

    public LoadingTask(string id, Action? _OnStart = null, CheckConditions? _IsConditionsCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        this.id = id;
        OnStart = _OnStart;
        IsConditionsCompleted = _IsConditionsCompleted;
    }

    /// <summary>Raised once, when the task finishes.</summary>
    public event Action<LoadingTask>? TaskComplete;

    public string id { get; }

    public bool isComplete { get; private set; }

    public Action? OnStart { get; }

    /// <summary>The start condition; none means the task may start at once.</summary>
    public CheckConditions? IsConditionsCompleted { get; }

    public bool CanStart() => IsConditionsCompleted is null || IsConditionsCompleted();

    public bool IsStarted() => isStarted;

    public void Start()
    {
        isStarted = true;
        Log.Info("[LoadingController] start: " + id);
        OnStart?.Invoke();
    }

    public void Finish()
    {
        if (isComplete)
        {
            return;
        }

        isComplete = true;
        TaskComplete?.Invoke(this);
    }
}
