using System.Threading.RateLimiting;
using Hush.Backend.Dashboard;
using Hush.Backend.Sessions;
using Hush.Backend.Storage;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

namespace Hush.Backend;

/// <summary>The games API: the session post, the dashboard behind its token, and the schema migrated at start.</summary>
public static class BackendApp
{
    public static WebApplication Build(string[] args, Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
        {
            builder.WebHost.UseUrls(BackendSettings.DefaultUrl);
        }

        // One line per request would drown the lines that matter (start, migrations, database faults).
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        Configure(builder.Services);
        services?.Invoke(builder.Services);
        var app = builder.Build();
        Map(app);
        return app;
    }

    public static void Configure(IServiceCollection services)
    {
        // Settings are read when first asked for, so a test host's overrides are seen.
        services.AddSingleton(sp => BackendSettings.From(sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp => new SessionStore(sp.GetRequiredService<BackendSettings>().Database, sp.GetRequiredService<ILogger<SessionStore>>()));
        services.AddSingleton(sp => DashboardToken.Load(sp.GetRequiredService<BackendSettings>(), sp.GetRequiredService<ILogger<DashboardToken>>()));
        services.AddSingleton(sp => DevicePace(sp.GetRequiredService<BackendSettings>()));
        services.AddSingleton<SessionEndpoint>();
        services.AddSingleton<DashboardEndpoint>();
        services.AddHostedService<StartupMigration>();
        services.AddSingleton<IConfigureOptions<KestrelServerOptions>>(new ConfigureOptions<KestrelServerOptions>(o =>
        {
            o.Limits.MaxRequestBodySize = BackendSettings.MaxBodyBytes;
            o.AddServerHeader = false;
        }));
    }

    private static void Map(WebApplication app)
    {
        app.MapPost(SessionEndpoint.Path, (HttpContext context, SessionEndpoint endpoint) => endpoint.PostAsync(context));
        app.MapGet("/", (HttpContext context, DashboardEndpoint dashboard) => dashboard.GetAsync(context));
    }

    /// <summary>A token bucket per device key: a burst, then a steady pace (the platform's rate limiter).</summary>
    private static PartitionedRateLimiter<string> DevicePace(BackendSettings settings) =>
        PartitionedRateLimiter.Create<string, string>(device => RateLimitPartition.GetTokenBucketLimiter(device, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = settings.RateBurst,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1.0 / settings.RatePerMinute),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    /// <summary>Brings the schema up to date at start; a database that is not usable yet is logged and retried on use.</summary>
    private sealed class StartupMigration(SessionStore store, DashboardToken token, ILogger<SessionStore> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancellationToken)
        {
            _ = token;
            try
            {
                await store.EnsureReadyAsync(cancellationToken);
                log.LogInformation("Storing sessions in {Database}", store.Description);
            }
            catch (DatabaseUnavailableException e)
            {
                log.LogError("Database unavailable at start; the API answers 503 until it can be used: {Reason}", e.Message);
            }
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
