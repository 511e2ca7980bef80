namespace Platform.Timing;

/// <summary>A running timed routine; each number it yields is a wait in seconds before its next step.</summary>
public sealed class Routine
{
    private readonly IEnumerator<float> steps;

    internal Routine(IEnumerator<float> steps, object? owner)
    {
        this.steps = steps;
        Owner = owner;
    }

    internal object? Owner { get; }
    internal double WakeAt { get; set; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs one step; returns false when the routine has ended.</summary>
    internal bool Step(double now)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (!steps.MoveNext())
        {
            IsRunning = false;
            return false;
        }

        WakeAt = now + Math.Max(0f, steps.Current);
        return true;
    }
}
