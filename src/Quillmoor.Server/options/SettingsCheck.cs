using Microsoft.Extensions.Options;

namespace Quillmoor.Server.Options;

/// <summary>
/// Runs the checks that the host runs at its start, on given settings alone, so that a mistake
/// is told before the store opens: the settings, or the first mistake as one line.
/// </summary>
internal static class SettingsCheck
{
    public static ServerSettings? Run(IConfigurationSource given, out string? mistake)
    {
        var configuration = new ConfigurationBuilder().Add(given).Build();
        using var services = new ServiceCollection()
            .AddSingleton<IConfiguration>(configuration)
            .AddServerSettings()
            .BuildServiceProvider();
        try
        {
            services.GetRequiredService<IStartupValidator>().Validate();
            mistake = null;
            return services.GetRequiredService<IOptions<ServerSettings>>().Value;
        }
        catch (Exception e) when (MistakeOf(e) is { } line)
        {
            mistake = line;
            return null;
        }
    }

    /// <summary>The first line of a failed check, or null for an exception that is no failed check.</summary>
    public static string? MistakeOf(Exception e) => e switch
    {
        OptionsValidationException failed => failed.Failures.FirstOrDefault() ?? failed.Message,
        AggregateException all when all.InnerExceptions.All(i => i is OptionsValidationException) => MistakeOf(all.InnerExceptions[0]),
        _ => null,
    };
}
