namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Appended steps start when everything before them
/// ends; inserted steps start at a given time; callbacks fire once each time the playhead
/// passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> steps = [];
    private readonly List<(float At, Action Callback)> callbacks = [];
    private float lastAppendedAt;
    private float playhead = -1f;
    private int currentLoop;

    internal Sequence()
        : base(0f)
    {
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        lastAppendedAt = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Starts together with the step appended last.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendedAt, tween);

    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Manager?.Adopt(tween);
        tween.Parent = this;
        steps.Add((at, tween));
        Duration = Math.Max(Duration, at + tween.SequenceSpan);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastAppendedAt = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add((at, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    protected override void CaptureStart()
    {
    }

    protected override void Apply(int loop, int increments, float eased)
    {
        if (loop != currentLoop)
        {
            if (LoopType != LoopType.Yoyo)
            {
                // a new loop starts again from the beginning
                GotoStart();
            }

            currentLoop = loop;
        }

        var local = eased * Duration;
        var forward = local >= playhead;
        if (forward)
        {
            for (var i = 0; i < steps.Count; i++)
            {
                if (steps[i].At <= local)
                {
                    steps[i].Tween.GotoInSequence(local - steps[i].At);
                }
            }

            FireCallbacks(playhead, local);
        }
        else
        {
            for (var i = steps.Count - 1; i >= 0; i--)
            {
                steps[i].Tween.GotoInSequence(local - steps[i].At);
            }
        }

        playhead = local;
    }

    private void GotoStart()
    {
        for (var i = steps.Count - 1; i >= 0; i--)
        {
            steps[i].Tween.GotoInSequence(-1f);
        }

        playhead = -1f;
    }

    private void FireCallbacks(float from, float to)
    {
        for (var i = 0; i < callbacks.Count; i++)
        {
            var at = callbacks[i].At;
            if (at > from && at <= to)
            {
                callbacks[i].Callback();
                if (IsKilled)
                {
                    return;
                }
            }
        }
    }

    protected override void OnRewound()
    {
        GotoStart();
        currentLoop = 0;
    }
}
