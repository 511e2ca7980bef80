namespace Quillmoor.Server.Tests.Api;

/// <summary>A test that runs the OpenAPI linter; skipped, saying why, where it is not installed.</summary>
public sealed class SpectralFactAttribute : FactAttribute
{
    public SpectralFactAttribute()
    {
        Skip = Spectral.MissingReason;
    }
}
