using Engine.Core;
using Engine.Scene;
using Engine.Time;

namespace Engine.Audio;

/// <summary>
/// The sound output of a runtime and the sources that use it. Without a backend, or once the backend
/// has shown there is no device, sources run silent: they keep time but make no sound.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> _active = new();
    private bool _deviceWorked;
    private bool _deviceFailed;

    public AudioSystem(IAudioBackend? backend, ILogSink log)
    {
        Backend = backend;
        Log = log;
    }

    internal IAudioBackend? Backend { get; }
    internal ILogSink Log { get; }

    public bool IsSilent => Backend == null || _deviceFailed;

    /// <summary>Sources playing or waiting to start.</summary>
    public int ActiveSources => _active.Count;

    /// <summary>A new child node of <paramref name="parent"/> named <paramref name="name"/>, with an audio source on it.</summary>
    public AudioSource CreateSource(Node parent, string name)
    {
        var node = new Node(name);
        parent.AddChild(node);
        return node.AddComponent<AudioSource>();
    }

    internal IVoice? StartVoice(AudioClip clip, bool loop, float volume)
    {
        if (Backend == null || _deviceFailed) return null;
        try
        {
            var voice = Backend.Play(clip, loop, volume);
            _deviceWorked = true;
            return voice;
        }
        catch (Exception e)
        {
            if (!_deviceWorked)
            {
                // Opening the device is what fails on a machine without sound; asking again won't help.
                _deviceFailed = true;
                Log.Warning($"no sound device; running silent ({e.GetType().Name}: {e.Message})");
            }
            else
            {
                Log.Error($"could not play {clip.Name}: {e.Message}");
            }
            return null;
        }
    }

    internal void Track(AudioSource source)
    {
        if (source.IsTracked) return;
        source.IsTracked = true;
        _active.Add(source);
    }

    internal void Update(Clock clock)
    {
        // Index loop: a tick may start a delayed source, which is already in the list.
        for (int i = 0; i < _active.Count; i++)
        {
            var source = _active[i];
            if (!source.Tick(clock)) source.IsTracked = false;
        }
        _active.RemoveAll(s => !s.IsTracked);
    }

    public void Dispose()
    {
        foreach (var source in _active) source.Stop();
        _active.Clear();
        Backend?.Dispose();
    }
}
