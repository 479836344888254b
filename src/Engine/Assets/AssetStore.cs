using Engine.Core;

namespace Engine.Assets;

// Stub: the assets helper fills this in.
public sealed class AssetStore
{
    public AssetStore(string root, ILogSink log)
    {
        Root = root;
        Log = log;
    }

    public string Root { get; }
    internal ILogSink Log { get; }
}
