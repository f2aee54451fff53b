using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Primitives;

namespace Tamblor.Server.Hosting;

/// <summary>
/// What a request must show before any endpoint runs: a Host of this server (against DNS rebinding) and, on calls
/// that change something, no Origin of another web site (against cross-site requests from a browser).
/// </summary>
internal static class RequestGuards
{
    public const string AllowedHostsKey = "AllowedHosts";

    private static readonly string[] LoopbackHosts = ["localhost", "127.0.0.1", "[::1]"];

    public static void AddRequestGuards(this IServiceCollection services, IConfiguration configuration, ServerSettings server)
    {
        var hosts = AllowedHosts(configuration[AllowedHostsKey], server);
        services.AddHostFiltering(options =>
        {
            options.AllowedHosts = hosts;
            options.IncludeFailureMessage = true;
        });
    }

    public static void UseRequestGuards(this WebApplication app)
    {
        app.UseHostFiltering();
        app.UseMiddleware<OriginGuard>();
    }

    /// <summary>
    /// The configured list (";"-separated, "*" for any), or else the listening addresses' hosts, the public base
    /// address's host and the loopback names. A wildcard listening address adds no host of its own.
    /// </summary>
    public static List<string> AllowedHosts(string? configured, ServerSettings server)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return configured.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        }
        var hosts = new List<string>(LoopbackHosts);
        foreach (var url in server.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            AddHostOf(url, hosts);
        }
        if (!string.IsNullOrWhiteSpace(server.PublicBaseAddress))
        {
            AddHostOf(server.PublicBaseAddress, hosts);
        }
        return hosts;
    }

    private static void AddHostOf(string address, List<string> hosts)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Host is not ("0.0.0.0" or "[::]" or "+" or "*" or "")
            && !hosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase))
        {
            hosts.Add(uri.Host);
        }
    }
}

/// <summary>
/// A browser names the page behind a request in Origin. A call that changes something is refused when that page
/// is not this server's own (its reset and sign-in forms); clients that are not browsers send no Origin.
/// </summary>
internal sealed class OriginGuard(RequestDelegate next, ServerAddresses addresses, ClientFaultLog faults)
{
    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method) || HttpMethods.IsOptions(request.Method)
            || request.Headers.Origin is not { Count: > 0 } origin || IsOwn(origin, request))
        {
            return next(context);
        }
        faults.Write(context, "refused a call from another web site");
        return ApiError.WriteAsync(context, StatusCodes.Status403Forbidden, Protocol.Accounts.AccountErrors.Forbidden,
            "Calls from other web sites are not accepted.");
    }

    private bool IsOwn(StringValues origin, HttpRequest request)
    {
        if (origin.Count != 1 || !Uri.TryCreate(origin[0], UriKind.Absolute, out var page))
        {
            return false;
        }
        var own = Uri.TryCreate($"{request.Scheme}://{request.Host.Value}", UriKind.Absolute, out var self) && SameOrigin(page, self);
        return own || SameOrigin(page, addresses.PublicBase);
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;
}
