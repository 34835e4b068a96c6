using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration.Memory;

namespace Tikora.ReferenceService;

/// <summary>Builds the service: its store, clock, faults and certificate, the loopback listeners and the route groups.</summary>
public static class ServiceApp
{
    /// <summary>
    /// A service whose settings come from <paramref name="settings"/> (the command line's) and any host's own;
    /// <paramref name="hostArgs"/> are the host's "--key=value" settings.
    /// </summary>
    public static WebApplication Build(IReadOnlyDictionary<string, string?> settings, string[] hostArgs)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(hostArgs);
        // Lowest of all sources, so an in-process host's own settings win over the command line's defaults.
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource { InitialData = settings });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);

        // Built on first use, from the configuration as the host left it.
        builder.Services.AddSingleton(provider => new ServiceStore(provider.GetRequiredService<IConfiguration>()[ServiceSettings.Database]));
        builder.Services.AddSingleton<ServiceClock>();
        builder.Services.AddSingleton(_ => new ServiceCertificate(TimeProvider.System));
        builder.Services.AddSingleton(provider => ArmedPlan(provider.GetRequiredService<IConfiguration>()[ServiceSettings.Faults]));

        builder.WebHost.ConfigureKestrel((context, kestrel) =>
        {
            bool https = !string.Equals(context.Configuration[ServiceSettings.Https], "false", StringComparison.OrdinalIgnoreCase);
            string urls = context.Configuration[ServiceSettings.Urls] is { Length: > 0 } given ? given : ServiceSettings.DefaultUrl;
            foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!LoopbackEndpoint.TryParse(url, out LoopbackEndpoint? endpoint, out string error))
                {
                    throw new InvalidOperationException(error);
                }
                if (endpoint!.Https != https)
                {
                    throw new InvalidOperationException($"\"{url}\" does not match {(https ? "https" : "plain http (--http)")}");
                }
                kestrel.Listen(endpoint.Address, endpoint.Port, listen =>
                {
                    listen.Protocols = HttpProtocols.Http1AndHttp2;
                    if (https)
                    {
                        listen.UseHttps(kestrel.ApplicationServices.GetRequiredService<ServiceCertificate>().ForServer);
                    }
                });
            }
        });

        WebApplication app = builder.Build();
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.StartsWithSegments(ControlRoutes.Prefix))
            {
                await next(context);
                return;
            }
            IServiceProvider services = context.RequestServices;
            await RequestLog.RecordAsync(context, services.GetRequiredService<ServiceStore>(), services.GetRequiredService<ServiceClock>());
            if (services.GetRequiredService<FaultPlan>().Take(context.Request.Path.Value ?? "") is { } fault)
            {
                await FaultPlayer.PlayAsync(context, fault, next);
                return;
            }
            await next(context);
        });

        WebRoutes.Map(app.MapGroup("/bc"));
        AnalyticsRoutes.Map(app.MapGroup("/cva"));
        EndpointRoutes.Map(app);
        PromoRoutes.Map(app);
        FileRoutes.Map(app);
        ContentRoutes.Map(app.MapGroup("/imgs"), "/imgs/");
        ContentRoutes.Map(app.MapGroup("/files"), "/files/");
        ControlRoutes.Map(app.MapGroup(ControlRoutes.Prefix));
        // Any other path takes what it is sent; the log above keeps it for tests to read.
        app.MapFallback(() => Results.Text("ok"));
        return app;
    }

    private static FaultPlan ArmedPlan(string? faults)
    {
        var plan = new FaultPlan();
        foreach (string text in (faults ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!FaultRule.TryParse(text, out FaultRule? rule, out string error))
            {
                throw new InvalidOperationException(error);
            }
            plan.Arm(rule!);
        }
        return plan;
    }
}
