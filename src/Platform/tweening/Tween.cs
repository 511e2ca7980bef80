namespace Platform.Tweening;

/// <summary>
/// Something that changes over game time: a single value or a sequence. A tween plays from
/// when it is made; it reads its start value when it starts (after its delay), eases with
/// <see cref="Ease.OutQuad"/> unless told otherwise, and plays its loops one after the other.
/// When the last loop ends it calls its completion callback and, unless auto-kill is off, is
/// killed. A tween killed, paused or rewound by one of its own callbacks stops right there.
/// A finished tween kept alive (auto-kill off) rests outside the manager's frame pass until it
/// plays again, so an object can keep its tweens and replay them without making new ones.
/// </summary>
public abstract class Tween
{
    // frame durations are floats; this keeps their rounding from costing a whole frame
    private const float Slack = 1e-5f;

    private Action? onComplete;
    private Action? onKill;
    private Action? onUpdate;
    private float delayElapsed;
    private int loop;
    private float loopTime;
    private Placement placement;

    protected Tween(float duration)
    {
        Duration = Math.Max(0f, duration);
    }

    private enum Placement
    {
        Before,
        Inside,
        After,
    }

    /// <summary>The length of one loop in seconds.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }

    /// <summary>The ease; <see cref="Ease.OutQuad"/> by default.</summary>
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

    /// <summary>Time played since the start, delay excluded, all loops so far included.</summary>
    public float Position => (loop * Duration) + loopTime;

    /// <summary>The loop playing now, counted from 0.</summary>
    public int CurrentLoop => loop;

    /// <summary>Whether the tween is still alive (not killed).</summary>
    public bool IsActive => !IsKilled;

    internal TweenManager? Manager { get; set; }
    internal Sequence? Parent { get; set; }
    internal long Order { get; set; }

    /// <summary>Finished, kept alive, and taken out of its manager's pass until it plays again.</summary>
    internal bool Parked { get; set; }

    /// <summary>Grows on every rewind, so a pass can tell that a callback rewound it.</summary>
    private protected int Generation { get; private set; }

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

    /// <summary>Called once when the last loop ends (or the tween is completed or killed with completion).</summary>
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

    /// <summary>Called after every change the tween makes.</summary>
    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Plays on from where it is (a completed tween stays complete).</summary>
    public void Play()
    {
        if (IsKilled)
        {
            return;
        }

        IsPlaying = true;
        if (Parked && !IsComplete)
        {
            Manager?.Readmit(this);
        }
    }

    /// <summary>
    /// Sets the length of one loop. A step's length is part of its sequence's timeline, so only a
    /// tween played on its own can change it.
    /// </summary>
    public Tween SetDuration(float seconds)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("a step of a sequence keeps the length it was placed with");
        }

        Duration = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>
    /// Plays the tween from the start again, its start values read afresh from the targets as they
    /// are now: unlike <see cref="Restart"/>, nothing is put back first. For a tween kept alive
    /// (auto-kill off) that is replayed with new end values, so it never has to be made again.
    /// </summary>
    public void Replay()
    {
        if (IsKilled)
        {
            throw new InvalidOperationException("a killed tween cannot play again");
        }

        if (Parent is not null)
        {
            throw new InvalidOperationException("a step plays when its sequence does");
        }

        ResetForReplay();
        Play();
    }

    /// <summary>Forgets the last run, start values included, without touching the targets.</summary>
    private protected virtual void ResetForReplay()
    {
        Generation++;
        HasStarted = false;
        loop = 0;
        loopTime = 0f;
        delayElapsed = 0f;
        placement = Placement.Before;
        IsComplete = false;
    }

    /// <summary>Lets a sequence reset its steps for a replay.</summary>
    internal void ResetStepForReplay() => ResetForReplay();

    public void Pause() => IsPlaying = false;

    /// <summary>Back to the start value (and the start of the delay), paused.</summary>
    public void Rewind()
    {
        if (IsKilled)
        {
            return;
        }

        Generation++;
        if (HasStarted)
        {
            ApplyStart();
        }

        loop = 0;
        loopTime = 0f;
        delayElapsed = 0f;
        placement = Placement.Before;
        IsComplete = false;
        IsPlaying = false;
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

        var completing = complete && !IsComplete;
        if (completing)
        {
            GoToEnd();
            if (IsKilled)
            {
                return;
            }
        }

        IsKilled = true;
        IsPlaying = false;
        if (completing)
        {
            IsComplete = true;
            onComplete?.Invoke();
        }

        onKill?.Invoke();
    }

    /// <summary>
    /// Jumps to the end and completes, as if it had played out (an infinite tween ends its
    /// current loop). With auto-kill on, it is then killed.
    /// </summary>
    public void Complete()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }

        GoToEnd();
        if (!IsKilled)
        {
            Finish();
        }
    }

    /// <summary>Advances by one frame; called by the manager.</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || !IsPlaying || IsComplete)
        {
            return;
        }

        if (delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay - Slack)
            {
                return;
            }

            dt = Math.Max(0f, delayElapsed - Delay);
            delayElapsed = Delay;
        }

        var generation = Generation;
        EnsureStarted();
        loopTime += dt;
        while (loopTime >= Duration - Slack)
        {
            var last = !IsInfinite && loop >= Loops - 1;
            loopTime = last ? Duration : loopTime;
            ApplyLoop(loop, 1f);
            if (Interrupted(generation))
            {
                return;
            }

            if (last)
            {
                onUpdate?.Invoke();
                if (!Interrupted(generation))
                {
                    Finish();
                }

                return;
            }

            if (Duration <= 0f)
            {
                // an endless loop of nothing stays at its end
                loopTime = 0f;
                onUpdate?.Invoke();
                return;
            }

            loopTime = Math.Max(0f, loopTime - Duration);
            loop++;
        }

        ApplyLoop(loop, loopTime / Duration);
        if (!Interrupted(generation))
        {
            onUpdate?.Invoke();
        }
    }

    private bool Interrupted(int generation) => IsKilled || !IsPlaying || generation != Generation;

    /// <summary>Puts the tween at a position of its parent sequence's timeline.</summary>
    internal void GotoInSequence(float position)
    {
        if (IsKilled)
        {
            return;
        }

        var local = position - Delay;
        if (local < 0f)
        {
            if (HasStarted && placement != Placement.Before)
            {
                placement = Placement.Before;
                loop = 0;
                loopTime = 0f;
                IsComplete = false;
                ApplyStart();
                onUpdate?.Invoke();
            }

            return;
        }

        EnsureStarted();
        var loops = Math.Max(1, Loops);
        if (local >= (Duration * loops) - Slack)
        {
            if (placement == Placement.After)
            {
                return;
            }

            placement = Placement.After;
            if (loop < loops - 1)
            {
                ApplyLoop(loop, 1f);
            }

            loop = loops - 1;
            loopTime = Duration;
            ApplyLoop(loop, 1f);
            onUpdate?.Invoke();
            if (!IsComplete)
            {
                IsComplete = true;
                onComplete?.Invoke();
            }

            return;
        }

        placement = Placement.Inside;
        IsComplete = false;
        var k = Math.Min((int)(local / Duration), loops - 1);
        if (k > loop)
        {
            // close the loop being left, so a nested sequence plays its last steps
            ApplyLoop(loop, 1f);
        }

        loop = k;
        loopTime = local - (k * Duration);
        ApplyLoop(k, loopTime / Duration);
        onUpdate?.Invoke();
    }

    internal float SequenceSpan => Delay + FullDuration;

    private void GoToEnd()
    {
        EnsureStarted();
        delayElapsed = Delay;
        var last = IsInfinite ? loop : Loops - 1;
        if (last > loop)
        {
            ApplyLoop(loop, 1f);
        }

        loop = last;
        loopTime = Duration;
        ApplyLoop(last, 1f);
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        var kill = AutoKill;
        if (kill)
        {
            IsKilled = true;
        }

        onComplete?.Invoke();
        if (kill)
        {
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

    private void ApplyLoop(int k, float t)
    {
        var forward = LoopType != LoopType.Yoyo || k % 2 == 0;
        var eased = Easing.Evaluate(Ease, forward ? t : 1f - t);
        Apply(k, LoopType == LoopType.Incremental ? k : 0, eased);
    }

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the target for loop <paramref name="loop"/>: <paramref name="increments"/> whole changes plus the eased fraction of one.</summary>
    protected abstract void Apply(int loop, int increments, float eased);

    /// <summary>Puts the target back as it was when the tween started.</summary>
    protected virtual void ApplyStart() => Apply(0, 0, 0f);
}
