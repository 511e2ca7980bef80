namespace Platform.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops run backwards, so an even number of loops ends where it began.</summary>
    Yoyo,

    /// <summary>Each loop adds the change once more.</summary>
    Incremental,
}

/// <summary>
/// Something that changes over game time: a single value or a sequence. A new tween plays
/// from the next frame; its start value is read when it starts (after its delay). When it
/// ends it calls its completion callback and is removed, unless auto-kill is off.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onKill;
    private Action? onUpdate;
    private float delayElapsed;

    protected Tween(float duration)
    {
        Duration = Math.Max(0f, duration);
    }

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool IsRelative { get; private set; }
    public bool AutoKill { get; private set; } = true;
    public object? Target { get; private set; }

    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool HasStarted { get; private set; }

    /// <summary>Time played since the start, delay excluded.</summary>
    public float Position { get; private set; }

    /// <summary>Whether the tween is still alive (not killed).</summary>
    public bool IsActive => !IsKilled;

    internal TweenManager? Manager { get; set; }
    internal Sequence? Parent { get; set; }
    internal long Order { get; set; }

    public bool IsInfinite => Loops < 0;

    /// <summary>Duration of all loops together; infinite loops count once inside a sequence.</summary>
    public float FullDuration => Duration * Math.Max(1, Loops);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Loops: a count, or -1 for forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public Tween SetRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>The object this tween animates, so all tweens of it can be killed together.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    public void Play()
    {
        if (!IsKilled)
        {
            IsPlaying = true;
        }
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind()
    {
        if (IsKilled)
        {
            return;
        }

        if (HasStarted)
        {
            ApplyAt(0f);
        }

        Position = 0f;
        delayElapsed = 0f;
        IsComplete = false;
        IsPlaying = false;
        OnRewound();
    }

    /// <summary>From the start again, playing.</summary>
    public void Restart()
    {
        Rewind();
        Play();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            EnsureStarted();
            Position = FullDuration;
            ApplyAt(Position);
            IsComplete = true;
            onComplete?.Invoke();
        }

        IsKilled = true;
        IsPlaying = false;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(!IsComplete);

    /// <summary>Advances by one frame; called by the manager or the parent sequence.</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || !IsPlaying || IsComplete)
        {
            return;
        }

        if (delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay)
            {
                return;
            }

            dt = delayElapsed - Delay;
        }

        EnsureStarted();
        Position += dt;
        if (!IsInfinite && Position >= FullDuration)
        {
            Position = FullDuration;
            ApplyAt(Position);
            onUpdate?.Invoke();
            Finish();
            return;
        }

        ApplyAt(Position);
        onUpdate?.Invoke();
    }

    /// <summary>Puts the tween at a position inside its parent sequence's timeline.</summary>
    internal void GotoInSequence(float position)
    {
        if (IsKilled)
        {
            return;
        }

        var local = position - Delay;
        if (local < 0f)
        {
            if (HasStarted)
            {
                ApplyAt(0f);
                Position = 0f;
                IsComplete = false;
            }

            return;
        }

        EnsureStarted();
        var full = FullDuration;
        if (local >= full)
        {
            Position = full;
            ApplyAt(full);
            if (!IsComplete)
            {
                IsComplete = true;
                onComplete?.Invoke();
            }

            return;
        }

        IsComplete = false;
        Position = local;
        ApplyAt(local);
        onUpdate?.Invoke();
    }

    internal float SequenceSpan => Delay + FullDuration;

    private void Finish()
    {
        IsComplete = true;
        onComplete?.Invoke();
        if (AutoKill)
        {
            IsKilled = true;
            IsPlaying = false;
            onKill?.Invoke();
        }
    }

    private void EnsureStarted()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            CaptureStart();
        }
    }

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the target for a position in the whole (all loops).</summary>
    protected void ApplyAt(float position)
    {
        if (Duration <= 0f)
        {
            ApplyLoop(Math.Max(0, Math.Max(1, Loops) - 1), 1f);
            return;
        }

        var loop = (int)(position / Duration);
        var local = position - (loop * Duration);
        if (loop > 0 && local <= 0f && position > 0f)
        {
            loop--;
            local = Duration;
        }

        var t = local / Duration;
        ApplyLoop(loop, t);
    }

    private void ApplyLoop(int loop, float t)
    {
        var forward = LoopType != LoopType.Yoyo || loop % 2 == 0;
        var eased = Easing.Evaluate(Ease, forward ? t : 1f - t);
        Apply(loop, LoopType == LoopType.Incremental ? loop : 0, eased);
    }

    /// <summary>Sets the target for loop <paramref name="loop"/>: <paramref name="increments"/> whole changes plus the eased fraction of one.</summary>
    protected abstract void Apply(int loop, int increments, float eased);

    protected virtual void OnRewound()
    {
    }
}
