using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;
using Prometheus;
using Quillmoor.Backend;
using Quillmoor.Server.Api;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;
using Quillmoor.Server.Metrics;
using Quillmoor.Server.Options;

namespace Quillmoor.Server;

/// <summary>The one place the server is put together: the backend on HTTP, with its limits, logs and metrics.</summary>
internal static class ServerApp
{
    /// <summary>How long a stopping server lets requests in flight finish.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Builds the server around an opened backend, with the settings <paramref name="given"/> on
    /// the command line and in the environment; they are checked again when it starts.
    /// <paramref name="configure"/> lets tests put the framework's in-memory server in place of
    /// Kestrel or change a setting.
    /// </summary>
    public static WebApplication Build(GivenSettings given, GameBackend backend, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        ((IConfigurationBuilder)builder.Configuration).Add(given);
        ConfigureLogging(builder.Logging);
        configure?.Invoke(builder);
        builder.Services.AddServerSettings();
        ConfigureKestrel(builder);

        var services = builder.Services;
        services.AddSingleton(backend);
        services.AddSingleton<ServerMetrics>();
        services.AddHostedService<EventRetention>();
        services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        services.Configure<JsonOptions>(o =>
        {
            o.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJsonContext.Default);
            o.SerializerOptions.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;
        });

        // a request that cannot be bound becomes an exception, which ErrorAnswers turns into a readable error body
        services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        services.AddOpenApi(o =>
        {
            o.AddDocumentTransformer<ApiDocument>();
            var bearer = new BearerSessions();
            o.AddDocumentTransformer(bearer);
            o.AddOperationTransformer(bearer);
            o.AddOperationTransformer<ErrorResponses>();
        });
        services.AddServerRateLimits();

        var app = builder.Build();
        Wire(app);
        return app;
    }

    private static void ConfigureLogging(ILoggingBuilder logging)
    {
        logging.ClearProviders();
        logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
            o.UseUtcTimestamp = true;
        });

        // under a flood of requests a lost log line is better than a request kept waiting for the console
        logging.Services.Configure<ConsoleLoggerOptions>(o => o.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite);

        // the framework's own request lines carry paths and query strings; RequestLog writes safe ones instead
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
    }

    private static void ConfigureKestrel(WebApplicationBuilder builder)
    {
        // the addresses as given; the check at start refuses bad ones before Kestrel reads them
        var addresses = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerSettings>() ?? new ServerSettings();
        builder.WebHost.UseUrls([.. addresses.Addresses()]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = BodyLimit.MaxBytes;
            var settings = kestrel.ApplicationServices.GetRequiredService<IOptions<ServerSettings>>().Value;
            if (settings.HttpsCert is { } file)
            {
                var certificate = X509CertificateLoader.LoadPkcs12FromFile(file, settings.HttpsCertPassword);
                kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            }
        });
    }

    private static void Wire(WebApplication app)
    {
        var metrics = app.Services.GetRequiredService<ServerMetrics>();
        app.UseMiddleware<RequestLog>();
        app.UseRouting();
        app.UseHttpMetrics(o => o.SetMetricFactory(Prometheus.Metrics.WithCustomRegistry(metrics.Registry)));
        app.UseMiddleware<ErrorAnswers>();
        app.UseStatusCodePages(StatusAnswers.WriteAsync);
        app.UseMiddleware<BodyLimit>();
        app.UseMiddleware<Sessions>();
        app.UseRateLimiter();

        var v1 = app.MapGroup("/v1");
        v1.MapAccounts();
        v1.MapPlayers();
        v1.MapLeaderboards();
        v1.MapGames();
        v1.MapEntities();
        v1.MapSocial();
        v1.MapAvatars();
        v1.MapMakers();
        app.MapHealth();
        app.MapPrivacy();
        app.MapOpenApi();
        app.MapMetrics(registry: metrics.Registry).ExcludeFromDescription();
    }
}
