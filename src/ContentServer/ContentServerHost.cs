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
using Microsoft.Extensions.Options;

namespace ContentServer;

/// <summary>
/// A running content server: the files of the content folder and the in-house ad API over HTTPS on
/// 127.0.0.1, with a certificate of its own that clients pin. Kestrel runs on its own, with only the
/// services it needs and our pipeline as its application: no generic host, configuration or hosting
/// diagnostics, which cost a fresh process over 100 ms before it could serve.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly ServiceProvider _services;
    private readonly IServer _server;
    private readonly X509Certificate2 _serverCertificate;
    private readonly ContentFileProvider? _files;
    private readonly Task _warmUp;
    private int _stopped;

    private ContentServerHost(ServiceProvider services, IServer server, X509Certificate2 serverCertificate, ContentFileProvider? files, Uri baseUrl, Task warmUp)
    {
        _services = services;
        _server = server;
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
        // The certificate is read (or made) while the server is built: it is needed only once it starts.
        Task<X509Certificate2> loading = Task.Run(() => ServerCertificateStore.LoadOrCreate(options.DataDir, log, options.Time ?? TimeProvider.System));
        Task warmUp = options.WarmUp
            ? loading.ContinueWith(loaded => ServerWarmUp.Start(loaded.Result, contentDir), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap()
            : Task.CompletedTask;

        ContentFileProvider? files = null;
        if (Directory.Exists(contentDir)) files = new ContentFileProvider(contentDir);
        else log.Warning($"content server: content folder {contentDir} does not exist; every file will be 404");

        ServiceProvider? services = null;
        X509Certificate2 certificate;
        IServer server;
        try
        {
            services = Services(options.Port, loading, log, options.Time);
            server = services.GetRequiredService<IServer>();
            RequestDelegate pipeline = Pipeline(services, contentDir, files, log);
            certificate = await loading.ConfigureAwait(false);
            await server.StartAsync(new PipelineApplication(pipeline), cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            if (services != null) await services.DisposeAsync().ConfigureAwait(false);
            files?.Dispose();
            if (loading.IsCompletedSuccessfully)
            {
                await warmUp.ConfigureAwait(false);
                loading.Result.Dispose();
            }
            throw;
        }

        Uri baseUrl = BoundAddress(server);
        log.Info($"content server: serving {contentDir} at {baseUrl}");
        return new ContentServerHost(services, server, certificate, files, baseUrl, warmUp);
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _server.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        // The server is one of the services: it goes with them.
        await _services.DisposeAsync().ConfigureAwait(false);
        _files?.Dispose();
        await _warmUp.ConfigureAwait(false);
        // Certificate stays usable: clients that pinned it may outlive the server by a few frames at shutdown.
        _serverCertificate.Dispose();
    }

    /// <summary>How long a client may take over its TLS handshake, and then over its request headers.</summary>
    public static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(5);

    public static readonly TimeSpan HeadersTimeout = TimeSpan.FromSeconds(5);

    // Kestrel registers its own services through a web host builder's hooks; these take them straight into a
    // service collection of our own, with the logging and metrics they need, and nothing else.
    private static ServiceProvider Services(int port, Task<X509Certificate2> certificate, ILogSink log, TimeProvider? time)
    {
        var services = new ServiceCollection();
        services.AddLogging(logging =>
        {
            logging.SetMinimumLevel(LogLevel.Warning);
            logging.AddProvider(new LogSinkLoggerProvider(log, time));
        });
        services.AddSingleton<System.Diagnostics.Metrics.IMeterFactory, PlainMeterFactory>();
        // Kestrel reports to it; nobody here listens.
        services.AddSingleton<System.Diagnostics.DiagnosticSource>(_ => new System.Diagnostics.DiagnosticListener("Microsoft.AspNetCore"));
        new KestrelRegistrations(services).UseKestrelCore();
        services.Configure<KestrelServerOptions>(kestrel =>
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
                    // Read when the server is made, the certificate's loading having run meanwhile; a failure
                    // to load it comes out as itself.
                    ServerCertificate = certificate.GetAwaiter().GetResult(),
                    SslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
                    HandshakeTimeout = HandshakeTimeout,
                });
            });
        });
        return services.BuildServiceProvider();
    }

    private static RequestDelegate Pipeline(IServiceProvider services, string contentDir, ContentFileProvider? files, ILogSink log)
    {
        var app = new ApplicationBuilder(services);
        app.Use(OnlyGetAndHead);
        app.Map("/api/index", api => api.Run(new InhouseAdEndpoint(contentDir, log).Handle));
        if (files != null)
        {
            var loggers = services.GetRequiredService<ILoggerFactory>();
            var staticFiles = Options.Create(StaticFiles(files));
            app.Use(next => new StaticFileMiddleware(next, new ContentEnvironment(files, contentDir), staticFiles, loggers).Invoke);
        }
        app.Run(context => Json.Write(context, StatusCodes.Status404NotFound, new ErrorReply("not found")));
        return app.Build();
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

    private static Uri BoundAddress(IServer server)
    {
        string address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the content server bound no address");
        return new Uri($"https://127.0.0.1:{new Uri(address).Port}/");
    }
}
