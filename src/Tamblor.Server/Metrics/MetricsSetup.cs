using OpenTelemetry.Metrics;

namespace Tamblor.Server.Metrics;

internal static class MetricsSetup
{
    // Orleans publishes its own figures (grain activations, messages) under this meter.
    private const string OrleansMeter = "Microsoft.Orleans";
    private const string PerCallLatency = "orleans-app-requests-latency";

    public static void AddServerMetrics(this IServiceCollection services, MetricsSettings settings)
    {
        services.AddMetrics();
        services.AddSingleton<ServerMetrics>();
        if (!settings.Enabled)
        {
            return;
        }
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, OrleansMeter)
            // Orleans times every grain call in one histogram: a record for every event relayed, for a figure the
            // relay latency histogram already gives.
            .AddView(PerCallLatency, MetricStreamConfiguration.Drop)
            .AddRuntimeInstrumentation()
            .AddPrometheusExporter());
    }

    public static void MapMetrics(this IEndpointRouteBuilder app)
    {
        var settings = app.ServiceProvider.GetRequiredService<MetricsSettings>();
        if (settings.Enabled)
        {
            app.MapPrometheusScrapingEndpoint(settings.Path);
        }
    }
}
