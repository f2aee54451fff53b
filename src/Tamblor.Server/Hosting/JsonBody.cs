using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Features;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Server.Hosting;

/// <summary>
/// Reads a JSON request body with the size limit and turns every way it can be wrong into a 400 (415 for a body
/// that is not declared JSON) with a clear message; the framework's own binding answers some of these with an
/// empty 400 or a 413. Only a body declared as JSON is read, so a web page cannot send one with a plain form.
/// </summary>
internal static class JsonBody
{
    public static async Task<JsonBodyResult<T>> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type, long maxBytes)
        where T : class
    {
        if (!request.HasJsonContentType())
        {
            return new JsonBodyResult<T>(null, ApiError.Write(StatusCodes.Status415UnsupportedMediaType, AccountErrors.InvalidRequest,
                "The request body must be JSON, sent with Content-Type: application/json."));
        }
        if (request.ContentLength > maxBytes)
        {
            return TooLarge<T>(maxBytes);
        }
        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = maxBytes;
        }
        try
        {
            var value = await JsonSerializer.DeserializeAsync(request.Body, type, request.HttpContext.RequestAborted);
            return value is null
                ? new JsonBodyResult<T>(null, ApiError.BadRequest(AccountErrors.InvalidRequest, "The request body must be a JSON object."))
                : new JsonBodyResult<T>(value, null);
        }
        catch (JsonException ex)
        {
            return new JsonBodyResult<T>(null, ApiError.BadRequest(AccountErrors.InvalidRequest, $"The request body is not valid JSON for this call: {ex.Message}"));
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge<T>(maxBytes);
        }
        catch (BadHttpRequestException ex)
        {
            request.HttpContext.RequestServices.GetRequiredService<ClientFaultLog>().Write(request.HttpContext, ex.Message);
            return new JsonBodyResult<T>(null, ApiError.BadRequest(AccountErrors.InvalidRequest, $"The request body could not be read: {ex.Message}"));
        }
    }

    private static JsonBodyResult<T> TooLarge<T>(long maxBytes) where T : class =>
        new(null, ApiError.BadRequest(AccountErrors.InvalidRequest, $"The request body is larger than the limit of {maxBytes} bytes."));
}

internal readonly record struct JsonBodyResult<T>(T? Value, IResult? Error) where T : class;
