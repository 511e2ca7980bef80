using Platform.UI;

namespace Platform.Timing;

/// <summary>A running timed routine; each number it yields is a wait in seconds before its next step.</summary>
public sealed class Routine
{
    private readonly IEnumerator<float> steps;

    internal Routine(IEnumerator<float> steps, Component? owner)
    {
        this.steps = steps;
        Owner = owner;
    }

    internal Component? Owner { get; }
    internal double WakeAt { get; private set; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs one step; returns false when the routine has ended (also when a step threw).</summary>
    internal bool Step(double now)
    {
        if (!IsRunning)
        {
            return false;
        }

        try
        {
            if (!steps.MoveNext())
            {
                IsRunning = false;
                return false;
            }
        }
        catch
        {
            IsRunning = false;
            throw;
        }

        WakeAt = now + Math.Max(0f, steps.Current);
        return true;
    }
}
