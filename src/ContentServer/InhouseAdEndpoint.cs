/*
 * Answers an app's request for its in-house ad. Handle runs a chain of checks in which the first
 * failure ends the request: 405 for the method, 404 for leftover path, 400 for query values, 503
 * for an unreadable catalog or unusable addresses, 204 when no ad applies. What passes them
 * becomes a 200 with two absolute addresses. An instance holds only the catalog's path and the
 * log, so concurrent requests share no parsed catalog.
 */
using System.Text.Json;
using Engine.Core;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace ContentServer;

/// <summary>GET /api/index?func_id=…&amp;interstitial_registration_id=… → {"app_url", "image_url"}.</summary>
internal sealed class InhouseAdEndpoint
{
    internal const string CatalogFile = "inhouse_ad.json";
    private const int MaxRegistrationIdLength = 128;

    private readonly string _catalogPath;
    private readonly ILogSink _log;

    internal InhouseAdEndpoint(string contentDir, ILogSink log)
    {
        _catalogPath = Path.Combine(contentDir, CatalogFile);
        _log = log;
    }

    internal Task Handle(HttpContext context)
    {
        // The server's pipeline lets HEAD through as well as GET, so this is where HEAD is turned
        // away from the ad API.
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET";
            return Json.Write(context, StatusCodes.Status405MethodNotAllowed, new ErrorReply("only GET"));
        }
        // Mapping the route moves "/api/index" out of Path, leaving what follows it:
        // "/api/index/x" arrives as "/x" and gets 404, while one trailing slash is accepted.
        if (context.Request.Path.HasValue && context.Request.Path != "/")
            return Json.Write(context, StatusCodes.Status404NotFound, new ErrorReply("not found"));

        IQueryCollection query = context.Request.Query;
        if (!TryFuncId(query["func_id"], out int funcId))
            return Json.Write(context, StatusCodes.Status400BadRequest, new ErrorReply("func_id must be one whole number"));
        if (!TryRegistrationId(query["interstitial_registration_id"], out string registrationId))
            return Json.Write(context, StatusCodes.Status400BadRequest,
                new ErrorReply("interstitial_registration_id must be one id of letters, digits, '-', '_' or '.'"));

        // False means the catalog failed to load. True with a null catalog means there is none,
        // and falls through to the 204 below.
        if (!TryReadCatalog(out InhouseAdCatalog? catalog))
            return Json.Write(context, StatusCodes.Status503ServiceUnavailable, new ErrorReply("no ad available"));
        InhouseAdEntry? entry = catalog?.Find(funcId, registrationId);
        if (entry == null)
        {
            // Nothing to promote to this app: the game skips its ad.
            _log.Info($"content server: {CatalogFile} has no ad for func_id {funcId} and no default");
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return Task.CompletedTask;
        }

        // Only the picture gets a base address, so a relative app_url fails here while a relative
        // image_url is completed.
        if (!TryAbsolute(entry.AppUrl, null, out Uri? appUrl) || !TryAbsolute(entry.ImageUrl, OwnBaseUrl(context), out Uri? imageUrl))
        {
            _log.Warning($"content server: {_catalogPath}: the ad for func_id {funcId}, id {registrationId} needs an http(s) app_url and image_url");
            return Json.Write(context, StatusCodes.Status503ServiceUnavailable, new ErrorReply("no ad available"));
        }
        return Json.Write(context, StatusCodes.Status200OK, new AdReply(appUrl.AbsoluteUri, imageUrl.AbsoluteUri), ServerJson.Default.AdReply);
    }

    // The port this request came in on is the server's own, also when it was picked at random.
    private static Uri OwnBaseUrl(HttpContext context) => new($"https://127.0.0.1:{context.Connection.LocalPort}/");

    private static bool TryFuncId(StringValues values, out int funcId)
    {
        funcId = 0;
        if (values.Count != 1) return false;
        string value = values[0] ?? "";
        // Nine digits reach at most 999999999, which fits an int. Signs and spaces fail the digit
        // check, "007" passes as 7, and a repeated func_id has already failed on its count.
        return value.Length is > 0 and <= 9 && value.All(char.IsAsciiDigit) && int.TryParse(value, out funcId);
    }

    private static bool TryRegistrationId(StringValues values, out string id)
    {
        // A missing, repeated or empty value becomes "", which the length check then refuses.
        id = values.Count == 1 ? values[0] ?? "" : "";
        return id.Length is > 0 and <= MaxRegistrationIdLength
            && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
    }

    // Read at every request, so an edited catalog takes effect without a restart. No file, or one with
    // nothing in it, promotes nothing (null); only a file that cannot be read is a failure.
    private bool TryReadCatalog(out InhouseAdCatalog? catalog)
    {
        catalog = null;
        try
        {
            if (!File.Exists(_catalogPath)) return true;
            string text = File.ReadAllText(_catalogPath);
            if (string.IsNullOrWhiteSpace(text)) return true;
            catalog = JsonSerializer.Deserialize(text, ServerJson.Default.InhouseAdCatalog);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Warning($"content server: {_catalogPath} could not be read ({e.Message})");
            return false;
        }
    }

    private static bool TryAbsolute(string? value, Uri? baseUrl, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? result)
    {
        result = null;
        if (string.IsNullOrWhiteSpace(value)) return false;
        if (Uri.TryCreate(value, UriKind.Absolute, out Uri? absolute) && !absolute.IsFile) result = absolute;
        else if (baseUrl != null && Uri.TryCreate(baseUrl, value.TrimStart('/'), out Uri? relative)) result = relative;
        // Checked after both branches, so an absolute "ftp:" address is refused, not retried as a
        // relative one.
        return result != null && (result.Scheme == Uri.UriSchemeHttps || result.Scheme == Uri.UriSchemeHttp);
    }
}
