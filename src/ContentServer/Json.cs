/*
 * Serializes reply objects to UTF-8 and writes them with their status and headers, for the ad
 * endpoint and the pipeline's error answers alike.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>The server's own JSON replies: UTF-8, never cached.</summary>
internal static class Json
{
    internal const string ContentType = "application/json; charset=utf-8";

    internal static Task Write(HttpContext context, int status, ErrorReply body) => Write(context, status, body, ServerJson.Default.ErrorReply);

    /// <summary>
    /// Status and headers must be set before the body is written, because the first write sends
    /// them and they cannot change afterwards.
    /// </summary>
    internal static Task Write<T>(HttpContext context, int status, T body, JsonTypeInfo<T> type)
    {
        HttpResponse response = context.Response;
        response.StatusCode = status;
        response.ContentType = ContentType;
        response.Headers.CacheControl = "no-cache";
        return response.Body.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(body, type)).AsTask();
    }
}
