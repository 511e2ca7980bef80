namespace Platform.Tweening;

/// <summary>
/// Runs the tweens of one world, once a frame, in the order they were created, so the
/// completion callbacks of tweens that end in the same frame run in that order too.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> active = [];
    private Tween[] buffer = new Tween[64];
    private long nextOrder;

    public int Count => active.Count;

    public T Add<T>(T tween)
        where T : Tween
    {
        tween.Manager = this;
        tween.Order = nextOrder++;
        active.Add(tween);
        return tween;
    }

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>A tween that only waits, for timing in sequences.</summary>
    public Tween Interval(float seconds) => Add(new ValueTween<float, FloatValue>(static () => 0f, static _ => { }, 0f, seconds));

    /// <summary>Hands a tween over to a sequence, which plays it from then on.</summary>
    internal void Adopt(Tween tween)
    {
        tween.Manager = null;
        active.Remove(tween);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsKilled && Equals(t.Target, target))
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
            if (t.Manager == this)
            {
                t.Advance(dt);
            }
        }

        active.RemoveAll(static t => t.IsKilled || t.Manager is null);
    }
}
