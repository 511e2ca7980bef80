namespace Platform.Sdk.Events;

/// <summary>One parameter of a queued event: a text, a number or a truth value, kept without boxing.</summary>
public readonly struct EventParameter
{
    public EventParameter(string key, string text)
    {
        Key = key;
        Text = text;
        Kind = EventParameterKind.Text;
    }

    public EventParameter(string key, double number)
    {
        Key = key;
        Text = null;
        Number = number;
        Kind = EventParameterKind.Number;
    }

    public EventParameter(string key, bool flag)
    {
        Key = key;
        Text = null;
        Number = flag ? 1 : 0;
        Kind = EventParameterKind.Flag;
    }

    public string Key { get; }

    public EventParameterKind Kind { get; }

    public string? Text { get; }

    public double Number { get; }

    /// <summary>A parameter from a value of any kind: numbers and truth values keep their kind, anything else is its text.</summary>
    public static EventParameter Of(string key, object? value) => value switch
    {
        bool b => new EventParameter(key, b),
        sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal => new EventParameter(key, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)),
        _ => new EventParameter(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty),
    };
}
