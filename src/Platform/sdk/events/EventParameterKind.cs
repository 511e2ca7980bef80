namespace Platform.Sdk.Events;

/// <summary>What an event parameter holds.</summary>
public enum EventParameterKind
{
    Text,
    Number,
    Flag,
}
