namespace Quillmoor.Contracts;

/// <summary>An account linked to a player: its kind and its user name there.</summary>
public sealed record LinkedAccount(LinkedAccountPlatform Platform, string Username);
