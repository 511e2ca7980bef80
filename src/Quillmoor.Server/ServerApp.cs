using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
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

    /// <summary>How long a body or an answer may trickle before the minimum data rates apply.</summary>
    private static readonly TimeSpan DataRateGrace = TimeSpan.FromSeconds(5);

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
        var settings = GivenServerSettings(builder);
        ConfigureKestrel(builder, settings);

        var services = builder.Services;
        services.AddSingleton(backend);
        services.AddSingleton<ServerMetrics>();
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<StoreOutage>();
        services.AddSingleton<PictureCache>();
        services.AddSingleton(s => TrustedProxies.Parse(s.GetRequiredService<IOptions<ServerSettings>>().Value.TrustedProxies, out _)!);
        services.AddOptions<ForwardedHeadersOptions>().Configure<TrustedProxies>((o, proxies) => proxies.Apply(o));
        services.AddSingleton(s => new ConnectionsPerAddress(
            s.GetRequiredService<IOptions<ConnectionLimitSettings>>().Value.MaxPerAddress,
            s.GetRequiredService<TrustedProxies>().Contains));
        services.AddSingleton<WindowCounter>(s => s.GetRequiredService<IOptions<ServerSettings>>().Value.Redis is { } redis
            ? RedisWindowCounter.Connect(redis, s.GetRequiredService<StoreOutage>(), s.GetRequiredService<TimeProvider>())
            : new LocalWindowCounter(s.GetRequiredService<TimeProvider>()));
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
        services.AddServerHealthChecks();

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

    /// <summary>The settings as given, before the check at start, which refuses bad ones before anything reads them.</summary>
    private static ServerSettings GivenServerSettings(WebApplicationBuilder builder) =>
        builder.Configuration.GetSection(ServerOptions.Section).Get<ServerSettings>() ?? new ServerSettings();

    private static void ConfigureKestrel(WebApplicationBuilder builder, ServerSettings given)
    {
        builder.WebHost.UseUrls([.. given.Addresses()]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            ConnectionLimitSettings connections;
            try
            {
                connections = kestrel.ApplicationServices.GetRequiredService<IOptions<ConnectionLimitSettings>>().Value;
            }
            catch (OptionsValidationException)
            {
                // a limit from the framework's own configuration: the check at start tells it by its name
                return;
            }

            var limits = kestrel.Limits;
            limits.MaxConcurrentConnections = connections.MaxConnections;
            limits.RequestHeadersTimeout = TimeSpan.FromSeconds(connections.HeadersTimeoutSeconds);
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(connections.KeepAliveSeconds);
            limits.MinRequestBodyDataRate = new MinDataRate(connections.MinBodyBytesPerSecond, DataRateGrace);
            limits.MinResponseDataRate = new MinDataRate(connections.MinResponseBytesPerSecond, DataRateGrace);
            limits.MaxRequestLineSize = 8 * 1024;
            limits.MaxRequestHeadersTotalSize = 32 * 1024;

            // a backstop: BodyLimit refuses past 64 KiB with the error body, which Kestrel's own limit would not give
            limits.MaxRequestBodySize = BodyLimit.MaxBytes * 2;

            var perAddress = kestrel.ApplicationServices.GetRequiredService<ConnectionsPerAddress>();
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                perAddress.Use(listen);
                ListenerRefusals.Use(listen);
            });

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

        // first of all, so that the log, the limits and the routes see the player's own address
        app.UseForwardedHeaders();
        app.UseMiddleware<RequestLog>();
        app.UseRouting();
        app.UseHttpMetrics(o => o.SetMetricFactory(Prometheus.Metrics.WithCustomRegistry(metrics.Registry)));
        app.UseMiddleware<ErrorAnswers>();
        app.UseStatusCodePages(StatusAnswers.WriteAsync);
        app.UseMiddleware<BodyLimit>();
        app.UseMiddleware<Sessions>();
        app.UseRateLimiter();
        app.UseMiddleware<PlayerWriteLimits>();

        var v1 = app.MapGroup("/v1");
        v1.MapAccounts();
        v1.MapPlayers();
        v1.MapLeaderboards();
        v1.MapGames();
        v1.MapDaily();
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
