using Tamblor.Protocol.Accounts;

namespace Tamblor.Server.Hosting;

/// <summary>
/// Turns what a client got wrong at the HTTP level (a broken chunked body, a body over the limit, a connection
/// dropped mid-body) into a 400 with a short message and a one-line warning, wherever in a call it surfaces.
/// Faults of the server itself go on to the exception handler, which logs them in full.
/// </summary>
internal sealed class ClientFaultBarrier(RequestDelegate next, ClientFaultLog faults)
{
    private const string ClientWentAway = "the client went away before the answer";

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException ex)
        {
            faults.Write(context, ex.Message);
            if (!context.Response.HasStarted)
            {
                await ApiError.WriteAsync(context, StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest, $"The request could not be read: {ex.Message}");
            }
        }
        catch (IOException) when (context.RequestAborted.IsCancellationRequested)
        {
            // Nobody is left to answer.
            faults.Write(context, ClientWentAway);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            faults.Write(context, ClientWentAway);
        }
    }
}
