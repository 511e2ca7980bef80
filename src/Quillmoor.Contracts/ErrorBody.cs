namespace Quillmoor.Contracts;

/// <summary>
/// The body of every failed answer: the client's error code as a number and by name, a message
/// that says what went wrong, and per-field details when there are any.
/// </summary>
public sealed record ErrorBody(int Error, string ErrorName, string Message, IReadOnlyDictionary<string, string[]>? Details);
