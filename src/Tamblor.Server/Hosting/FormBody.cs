using Microsoft.AspNetCore.Http.Features;

namespace Tamblor.Server.Hosting;

/// <summary>Reads the posted form of one of the server's HTML pages; a form that cannot be read is the client's mistake.</summary>
internal static class FormBody
{
    /// <summary>The form, or the reason it could not be read (too large, too many fields, a broken body).</summary>
    public static async Task<(IFormCollection? Form, string? Problem)> ReadAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            return (null, "Send the form from the page.");
        }
        try
        {
            return (await context.Request.ReadFormAsync(context.RequestAborted), null);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize;
            return (null, limit is null ? "The form is too large." : $"The form is larger than the limit of {limit} bytes.");
        }
        catch (BadHttpRequestException ex)
        {
            context.RequestServices.GetRequiredService<ClientFaultLog>().Write(context, ex.Message);
            return (null, $"The form could not be read: {ex.Message}");
        }
        catch (InvalidDataException ex)
        {
            // The form reader's own limits (field count, key and value lengths).
            return (null, $"The form could not be read: {ex.Message}");
        }
    }
}
