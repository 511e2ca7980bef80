using Platform.Device;
using Platform.Sdk.Ads;

namespace Quillmoor;

/// <summary>
/// Chooses the ad provider from the "ads" option: "local" (the default, capped as the service
/// settings say) or "none" (nothing ever fills).
/// </summary>
public static class AdProviderOption
{
    public const string Name = "ads";

    public static IAdProvider Create(IReadOnlyDictionary<string, string> options, InterstitialCap cap)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.TryGetValue(Name, out var value))
        {
            return new LocalAdProvider(cap);
        }

        switch (value.Trim().ToLowerInvariant())
        {
            case "local":
                return new LocalAdProvider(cap);
            case "none":
                return new NoFillAdProvider();
            default:
                Log.Warning($"[AdManager] unknown value '{value}' for --{Name} (expected 'local' or 'none'); showing local ads");
                return new LocalAdProvider(cap);
        }
    }
}
