using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.FileProviders;

namespace ContentServer;

/// <summary>What the static-file middleware asks of a host: the content folder is both roots.</summary>
internal sealed class ContentEnvironment(ContentFileProvider files, string root) : IWebHostEnvironment
{
    public string ApplicationName { get; set; } = "ContentServer";
    public string EnvironmentName { get; set; } = "Production";
    public string WebRootPath { get; set; } = root;
    public IFileProvider WebRootFileProvider { get; set; } = files;
    public string ContentRootPath { get; set; } = root;
    public IFileProvider ContentRootFileProvider { get; set; } = files;
}
