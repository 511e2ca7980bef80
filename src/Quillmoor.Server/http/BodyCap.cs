namespace Quillmoor.Server.Http;

/// <summary>Marks an endpoint whose body may be larger than <see cref="BodyLimit.MaxBytes"/>, up to this many bytes.</summary>
internal sealed record BodyCap(long MaxBytes);
