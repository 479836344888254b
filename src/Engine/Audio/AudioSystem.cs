using Engine.Core;
using Engine.Time;

namespace Engine.Audio;

// Stub: the audio helper fills this in.
public sealed class AudioSystem : IDisposable
{
    public AudioSystem(IAudioBackend? backend, ILogSink log)
    {
        Backend = backend;
        Log = log;
    }

    internal IAudioBackend? Backend { get; }
    internal ILogSink Log { get; }

    internal void Update(Clock clock) { }

    public void Dispose() => Backend?.Dispose();
}
