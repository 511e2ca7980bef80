using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Options;

/// <summary>
/// The server's settings as the framework's options: bound from the configuration, checked
/// when the host starts (or when <see cref="SettingsCheck"/> asks), each mistake one line that
/// names the setting.
/// </summary>
internal static class SettingsRegistration
{
    public static IServiceCollection AddServerSettings(this IServiceCollection services)
    {
        services.TryAddSingleton<SettingNames>();

        services.AddOptions<ServerSettings>()
            .Configure<SettingNames>((_, names) => ServerSettingsValidation.RequireWholeNumbers(names))
            .BindConfiguration(ServerOptions.Section)
            .PostConfigure(Tidy)
            .ValidateOnStart();
        services.TryAddEnumerable(ServiceDescriptor.Singleton<IValidateOptions<ServerSettings>, ServerSettingsValidation>());

        services.AddOptions<RateLimitSettings>()
            .Configure<SettingNames>((_, names) => RateLimitValidation.RequireWholeNumbers(names))
            .BindConfiguration(RateLimitSettings.Section)
            .ValidateOnStart();
        services.TryAddEnumerable(ServiceDescriptor.Singleton<IValidateOptions<RateLimitSettings>, RateLimitValidation>());

        services.AddOptions<ConnectionLimitSettings>()
            .Configure<SettingNames>((_, names) => ConnectionLimitValidation.RequireWholeNumbers(names))
            .BindConfiguration(ConnectionLimitSettings.Section)
            .ValidateOnStart();
        services.TryAddEnumerable(ServiceDescriptor.Singleton<IValidateOptions<ConnectionLimitSettings>, ConnectionLimitValidation>());
        return services;
    }

    /// <summary>The data folder as a full path, and no stray spaces around the store addresses.</summary>
    private static void Tidy(ServerSettings settings)
    {
        try
        {
            settings.DataDir = Path.GetFullPath(settings.DataDir);
        }
        catch (ArgumentException)
        {
            // not a path at all: the check says so by the setting's name
        }

        settings.Postgres = settings.Postgres?.Trim();
        settings.Redis = settings.Redis?.Trim();
    }
}
