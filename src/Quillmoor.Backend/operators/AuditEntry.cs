namespace Quillmoor.Backend;

/// <summary>
/// One change an operator made: who, when (Unix milliseconds), what (the action's name and its
/// target), and the state before and after as short texts (JSON where there is a shape).
/// </summary>
public sealed record AuditEntry(long Id, long At, string Operator, string Action, string Target, string? Before, string? After);
