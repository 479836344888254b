using Engine.Core;

namespace ContentServer;

/// <summary>Where the server reads its files and keeps its certificate, and the port it listens on.</summary>
public sealed class ContentServerOptions
{
    /// <summary>The folder whose files are served: content documents, pictures, "inhouse_ad.json".</summary>
    public required string ContentDir { get; init; }

    /// <summary>The per-user data folder; the certificate lives in its "content-server" subfolder.</summary>
    public required string DataDir { get; init; }

    /// <summary>0 picks any free port, which is what an embedded server wants.</summary>
    public int Port { get; init; }

    public ILogSink? Log { get; init; }

    /// <summary>Compiles the first requests' paths on spare cores while the host starts: for a fresh process of its own.</summary>
    public bool WarmUp { get; init; }

    /// <summary>Only the certificate's validity reads it; tests pass a fixed clock.</summary>
    public TimeProvider? Time { get; init; }
}
