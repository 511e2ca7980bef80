namespace Quillmoor.Contracts;

/// <summary>A request for a dealt game; <see cref="Daily"/> is reserved for the day's game and must be false or left out.</summary>
public sealed record DealGameBody(bool? Daily);
