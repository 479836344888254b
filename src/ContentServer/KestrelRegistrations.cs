using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace ContentServer;

/// <summary>
/// Kestrel adds its services through a web host builder (<c>UseKestrelCore</c>); this one puts them straight
/// into a service collection, so that the server runs without a host around it. Anything else a host
/// builder does is refused, so that a library asking for more is seen, not silently ignored.
/// </summary>
internal sealed class KestrelRegistrations(IServiceCollection services) : IWebHostBuilder
{
    public IWebHostBuilder ConfigureServices(Action<IServiceCollection> configureServices)
    {
        configureServices(services);
        return this;
    }

    public IWebHostBuilder ConfigureServices(Action<WebHostBuilderContext, IServiceCollection> configureServices) => throw Refused();

    public IWebHostBuilder ConfigureAppConfiguration(Action<WebHostBuilderContext, IConfigurationBuilder> configureDelegate) => throw Refused();

    public string? GetSetting(string key) => null;

    public IWebHostBuilder UseSetting(string key, string? value) => throw Refused();

    // The interface's own member, never called: there is no host to build.
#pragma warning disable ASPDEPR008
    public IWebHost Build() => throw Refused();
#pragma warning restore ASPDEPR008

    private static NotSupportedException Refused() => new("the content server's Kestrel takes services only");
}
