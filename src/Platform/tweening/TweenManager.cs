using Platform.Hosting;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>
/// Runs the tweens of one world, once a frame, in the order they were created, so the
/// completion callbacks of tweens that end in the same frame run in that order too. A tween
/// made during this pass first plays in the next frame. A tween whose target element or
/// component is destroyed is killed without completing; so is one whose setter or callback
/// throws, when the world goes on after errors.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> active = [];
    private readonly FrameErrors errors;
    private Tween[] buffer = new Tween[64];
    private long nextOrder;

    public TweenManager()
        : this(new FrameErrors(false))
    {
    }

    internal TweenManager(FrameErrors errors)
    {
        this.errors = errors;
    }

    /// <summary>Tweens playing or waiting to be swept.</summary>
    public int Count => active.Count;

    public T Add<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Manager is not null || tween.Parent is not null)
        {
            throw new InvalidOperationException("the tween is already played by a manager or a sequence");
        }

        tween.Manager = this;
        tween.Order = nextOrder++;
        active.Add(tween);
        return tween;
    }

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>A tween that only waits, for timing in sequences.</summary>
    public Tween Interval(float seconds) => Add(new ValueTween<float, FloatValue>(static () => 0f, static _ => { }, 0f, seconds)).SetEase(Ease.Linear);

    /// <summary>Takes a parked tween back into the pass; it first plays in the next frame.</summary>
    internal void Readmit(Tween tween)
    {
        tween.Parked = false;
        tween.Order = nextOrder++;
        active.Add(tween);
    }

    /// <summary>Hands a tween over to a sequence, which plays it from then on.</summary>
    internal void Adopt(Tween tween)
    {
        tween.Manager = null;
        active.Remove(tween);
    }

    /// <summary>
    /// Kills every tween of the pass whose target is <paramref name="target"/>; returns how many.
    /// A finished tween kept alive is not in the pass and is left to its owner.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        var count = active.Count;
        for (var i = 0; i < count && i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsKilled && t.Manager == this && Equals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    internal void Update(float dt)
    {
        var n = active.Count;
        if (n == 0)
        {
            return;
        }

        if (buffer.Length < n)
        {
            buffer = new Tween[n * 2];
        }

        active.CopyTo(buffer);
        for (var i = 0; i < n; i++)
        {
            var t = buffer[i];
            buffer[i] = null!;
            if (t.Manager != this || t.IsKilled)
            {
                continue;
            }

            if (t.Target is Element { IsDestroyed: true } or Component { IsDestroyed: true })
            {
                t.Kill();
                continue;
            }

            try
            {
                t.Advance(dt);
            }
            catch (Exception e) when (errors.KeepGoing)
            {
                t.Kill();
                FrameErrors.Report(e, $"a tween{(t.Target is null ? string.Empty : $" of {t.Target}")}");
            }
        }

        Sweep();
    }

    /// <summary>Drops the killed and adopted tweens, and parks the finished ones kept alive.</summary>
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.IsKilled || t.Manager != this)
            {
                continue;
            }

            if (t.IsComplete)
            {
                t.Parked = true;
                continue;
            }

            active[kept++] = t;
        }

        active.RemoveRange(kept, active.Count - kept);
    }
}
