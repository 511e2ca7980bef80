using System.Globalization;

namespace ServerLoad;

/// <summary>The machine's one-minute load average, told beside the figures: other work on the machine shows in them.</summary>
internal static class MachineLoad
{
    public static string Now()
    {
        const string LoadAverage = "/proc/loadavg";
        return File.Exists(LoadAverage)
            ? File.ReadAllText(LoadAverage).Split(' ')[0]
            : "unknown";
    }

    public static string Cores => Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture);
}
