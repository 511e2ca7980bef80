/*
 * Runs one lifecycle hook of a component and settles whether an exception from it is reported here
 * or reaches the caller.
 */
using Platform.Hosting;

namespace Platform.UI;

/// <summary>The lifecycle hooks, called under the world's error policy.</summary>
internal static class ComponentHooks
{
    public enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        OnDisable,
        OnDestroy,
    }

    public static void Call(World? world, Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    c.Awake();
                    break;
                case Hook.OnEnable:
                    c.OnEnable();
                    break;
                case Hook.Start:
                    c.Start();
                    break;
                case Hook.Update:
                    c.Update();
                    break;
                case Hook.OnDisable:
                    c.OnDisable();
                    break;
                case Hook.OnDestroy:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception e) when (world is not null && world.Errors.KeepGoing)
        {
            // Reached only with a world that keeps going; otherwise the exception propagates.
            // After the report the caller carries on as if the hook had returned: Element sets
            // IsAwake before the call, so a failed Awake is not retried and OnEnable can still
            // follow.
            FrameErrors.Report(e, $"{c.GetType().Name}.{hook} on '{c.Element.Name}'");
        }
    }
}
