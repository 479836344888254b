using Engine.Core;

namespace Engine.Platform;

// Stub: the platform helper fills this in.
public sealed class Preferences
{
    public Preferences(string path, ILogSink log)
    {
        FilePath = path;
        Log = log;
    }

    public string FilePath { get; }
    internal ILogSink Log { get; }
}
