namespace Quillmoor.Backend;

/// <summary>An operator's row as stored, with the password's hash, which never leaves the backend.</summary>
public sealed record StoredOperator(long Id, string Name, OperatorRole Role, string PasswordHash, long CreatedAt);
