namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks, played with the <see cref="Ease.Linear"/> ease unless
/// told otherwise. Appended steps start when everything before them ends; a joined step
/// starts with the step added last; inserted steps start at a given time. Each step reads its
/// start value when the playhead first reaches it. Callbacks fire once each time the playhead
/// passes them going forward, in the order of their times (ties in the order added), after
/// the steps of that frame. A restart loop puts every step back to its start before playing
/// again; a back-and-forth loop plays the steps backwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> steps = [];
    private readonly List<(float At, Action Callback)> cues = [];
    private float lastInsertAt;
    private float playhead = -1f;
    private int currentLoop;

    internal Sequence()
        : base(0f)
    {
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        lastInsertAt = Duration;
        return Place(Duration, tween);
    }

    /// <summary>Starts together with the step added last.</summary>
    public Sequence Join(Tween tween) => Place(lastInsertAt, tween);

    public Sequence Insert(float at, Tween tween)
    {
        lastInsertAt = Math.Max(0f, at);
        return Place(lastInsertAt, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        lastInsertAt = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        at = Math.Max(0f, at);
        var i = cues.Count;
        while (i > 0 && cues[i - 1].At > at)
        {
            i--;
        }

        cues.Insert(i, (at, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent is not null || tween.IsKilled)
        {
            throw new InvalidOperationException("a tween can join one sequence, once, while it is alive");
        }

        tween.Manager?.Adopt(tween);
        tween.Parent = this;
        steps.Add((at, tween));
        Duration = Math.Max(Duration, at + tween.SequenceSpan);
        return this;
    }

    protected override void CaptureStart()
    {
    }

    private protected override void ResetForReplay()
    {
        base.ResetForReplay();
        for (var i = 0; i < steps.Count; i++)
        {
            steps[i].Tween.ResetStepForReplay();
        }

        playhead = -1f;
        currentLoop = 0;
    }

    protected override void Apply(int loop, int increments, float eased)
    {
        if (loop != currentLoop)
        {
            if (LoopType != LoopType.Yoyo)
            {
                GotoStart();
            }
            else if (loop % 2 == 0)
            {
                // a forward pass again: the steps are at their start, its callbacks fire anew
                playhead = -1f;
            }

            currentLoop = loop;
        }

        var local = eased * Duration;
        var from = playhead;
        playhead = local;
        if (local >= from)
        {
            for (var i = 0; i < steps.Count; i++)
            {
                if (steps[i].At <= local)
                {
                    steps[i].Tween.GotoInSequence(local - steps[i].At);
                }
            }

            FireCues(from, local);
        }
        else
        {
            for (var i = steps.Count - 1; i >= 0; i--)
            {
                steps[i].Tween.GotoInSequence(local - steps[i].At);
            }
        }
    }

    protected override void ApplyStart()
    {
        GotoStart();
        currentLoop = 0;
    }

    private void GotoStart()
    {
        for (var i = steps.Count - 1; i >= 0; i--)
        {
            steps[i].Tween.GotoInSequence(-1f);
        }

        playhead = -1f;
    }

    private void FireCues(float from, float to)
    {
        var generation = Generation;
        for (var i = 0; i < cues.Count; i++)
        {
            var at = cues[i].At;
            if (at > to)
            {
                return;
            }

            if (at > from)
            {
                cues[i].Callback();
                if (IsKilled || generation != Generation)
                {
                    return;
                }
            }
        }
    }
}
