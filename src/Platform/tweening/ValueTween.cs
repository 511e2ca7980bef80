namespace Platform.Tweening;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The end of the last
/// forward loop is the end value exactly; the end of a back-and-forth pass is the start value
/// exactly.
/// </summary>
public sealed class ValueTween<T, TOps> : Tween
    where TOps : struct, ITweenValue<T>
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T endValue;
    private readonly Func<T, T, T>? adjustEnd;
    private T fromValue = default!;
    private bool hasFrom;
    private T start = default!;
    private T end = default!;
    private T change = default!;

    /// <param name="adjustEnd">Turns (start, end) into the end actually used, for an absolute (not relative) tween.</param>
    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, T>? adjustEnd = null)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.adjustEnd = adjustEnd;
    }

    /// <summary>Starts from this value instead of the current one; the target takes it when the tween starts.</summary>
    public ValueTween<T, TOps> From(T value)
    {
        fromValue = value;
        hasFrom = true;
        return this;
    }

    /// <summary>The end value the next start uses; for a tween about to be replayed.</summary>
    public ValueTween<T, TOps> ChangeEndValue(T value)
    {
        endValue = value;
        return this;
    }

    protected override void CaptureStart()
    {
        start = hasFrom ? fromValue : getter();
        end = IsRelative ? TOps.Add(start, endValue) : endValue;
        if (adjustEnd is not null && !IsRelative)
        {
            end = adjustEnd(start, end);
        }

        change = TOps.Subtract(end, start);
    }

    protected override void Apply(int loop, int increments, float eased)
    {
        if (increments == 0)
        {
            setter(eased == 0f ? start : eased == 1f ? end : TOps.Add(start, TOps.Scale(change, eased)));
            return;
        }

        var from = TOps.Add(start, TOps.Scale(change, increments));
        setter(TOps.Add(from, TOps.Scale(change, eased)));
    }
}
