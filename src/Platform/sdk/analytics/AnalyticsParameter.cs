namespace Platform.Sdk.Analytics;

/// <summary>One named event parameter: an integer, a floating-point number or a text.</summary>
public sealed class AnalyticsParameter
{
    /// <summary>The service's standard name for a level reached.</summary>
    public const string ParameterLevel = "level";

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Value = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }
    public object Value { get; }
}
