namespace Tamblor.Server.Hosting;

internal static class SecretAnswers
{
    /// <summary>The answers of these endpoints carry tickets or tokens: no cache along the way may keep them.</summary>
    public static RouteHandlerBuilder CarriesSecrets(this RouteHandlerBuilder builder) =>
        builder.AddEndpointFilter(async (invocation, next) =>
        {
            invocation.HttpContext.Response.Headers.CacheControl = "no-store";
            return await next(invocation);
        });
}
