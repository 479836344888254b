using System.Net;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Engine.Core;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ContentServer;

/// <summary>
/// A running content server: the files of the content folder and the in-house ad API over HTTPS on
/// 127.0.0.1, with a certificate of its own that clients pin.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly X509Certificate2 _serverCertificate;
    private readonly ContentFileProvider? _files;
    private readonly Task _warmUp;
    private int _stopped;

    private ContentServerHost(WebApplication app, X509Certificate2 serverCertificate, ContentFileProvider? files, Uri baseUrl, Task warmUp)
    {
        _app = app;
        _warmUp = warmUp;
        _serverCertificate = serverCertificate;
        _files = files;
        BaseUrl = baseUrl;
        Certificate = X509CertificateLoader.LoadCertificate(serverCertificate.RawData);
    }

    /// <summary>"https://127.0.0.1:PORT/", with the port actually bound.</summary>
    public Uri BaseUrl { get; }

    /// <summary>The public part of the server's certificate, for a client to pin.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>Starts listening; throws when the port cannot be bound.</summary>
    public static async Task<ContentServerHost> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        ILogSink log = options.Log ?? new ConsoleLog();
        string contentDir = Path.GetFullPath(options.ContentDir);
        // The certificate is read (or made) while the web host is built: it is needed only once the host starts.
        Task<X509Certificate2> loading = Task.Run(() => ServerCertificateStore.LoadOrCreate(options.DataDir, log, options.Time ?? TimeProvider.System));
        Task warmUp = options.WarmUp
            ? loading.ContinueWith(loaded => ServerWarmUp.Start(loaded.Result, contentDir), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap()
            : Task.CompletedTask;

        ContentFileProvider? files = null;
        if (Directory.Exists(contentDir)) files = new ContentFileProvider(contentDir);
        else log.Warning($"content server: content folder {contentDir} does not exist; every file will be 404");

        WebApplication? app = null;
        X509Certificate2 certificate;
        try
        {
            app = Build(options.Port, loading, contentDir, files, log, options.Time);
            certificate = await loading.ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            if (app != null) await app.DisposeAsync().ConfigureAwait(false);
            files?.Dispose();
            if (loading.IsCompletedSuccessfully)
            {
                await warmUp.ConfigureAwait(false);
                loading.Result.Dispose();
            }
            throw;
        }

        Uri baseUrl = BoundAddress(app);
        log.Info($"content server: serving {contentDir} at {baseUrl}");
        return new ContentServerHost(app, certificate, files, baseUrl, warmUp);
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _files?.Dispose();
        await _warmUp.ConfigureAwait(false);
        // Certificate stays usable: clients that pinned it may outlive the server by a few frames at shutdown.
        _serverCertificate.Dispose();
    }

    /// <summary>How long a client may take over its TLS handshake, and then over its request headers.</summary>
    public static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(5);

    public static readonly TimeSpan HeadersTimeout = TimeSpan.FromSeconds(5);

    private static WebApplication Build(int port, Task<X509Certificate2> certificate, string contentDir, ContentFileProvider? files, ILogSink log, TimeProvider? time)
    {
        // The empty builder reads no appsettings and no ASPNETCORE_ variables: nothing outside these options moves the server.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = "ContentServer",
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, QuietLifetime>();
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddProvider(new LogSinkLoggerProvider(log, time));

        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 1024;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // The limit stays, but a client that dawdles over its handshake or headers, or idles between
            // requests, gives its slot back within seconds, so slow connections cannot hold everyone out.
            kestrel.Limits.MaxConcurrentConnections = 64;
            kestrel.Limits.RequestHeadersTimeout = HeadersTimeout;
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(15);
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(2));
            kestrel.Limits.MinResponseDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
            kestrel.Listen(IPAddress.Loopback, port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(new HttpsConnectionAdapterOptions
                {
                    // Read when the host starts, after the certificate has been awaited.
                    ServerCertificate = certificate.Result,
                    SslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                    HandshakeTimeout = HandshakeTimeout,
                });
            });
        });

        WebApplication app = builder.Build();
        app.Use(OnlyGetAndHead);
        app.Map("/api/index", api => api.Run(new InhouseAdEndpoint(contentDir, log).Handle));
        if (files != null) app.UseStaticFiles(StaticFiles(files));
        app.Run(context => Json.Write(context, StatusCodes.Status404NotFound, new ErrorReply("not found")));
        return app;
    }

    private static Task OnlyGetAndHead(HttpContext context, RequestDelegate next)
    {
        string method = context.Request.Method;
        if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method)) return next(context);
        context.Response.Headers.Allow = "GET, HEAD";
        return Json.Write(context, StatusCodes.Status405MethodNotAllowed, new ErrorReply("only GET and HEAD"));
    }

    private static StaticFileOptions StaticFiles(ContentFileProvider files)
    {
        // Only what the game downloads; anything else in the folder is not served.
        var types = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [".json"] = Json.ContentType,
            [".png"] = "image/png",
            [".jpg"] = "image/jpeg",
            [".jpeg"] = "image/jpeg",
        });
        return new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
            OnPrepareResponse = ctx =>
            {
                // Content documents change between runs; pictures may be revalidated by their ETag.
                if (ctx.Context.Response.ContentType == Json.ContentType)
                    ctx.Context.Response.Headers.CacheControl = "no-cache";
            },
        };
    }

    private static Uri BoundAddress(WebApplication app)
    {
        IServer server = app.Services.GetRequiredService<IServer>();
        string address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the content server bound no address");
        return new Uri($"https://127.0.0.1:{new Uri(address).Port}/");
    }
}
