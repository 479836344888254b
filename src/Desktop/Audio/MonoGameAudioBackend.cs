using Engine.Audio;
using Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's sound effects; a long clip is played from its file a few buffers at a time
/// (<see cref="MonoGameStreamVoice"/>) rather than handed to the sound library whole. Without a sound device the first attempt fails,
/// one warning is logged and every later play returns null, so the game counts time silently.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly ILogSink _log;
    private readonly List<SoundEffect> _effects = new();
    private readonly List<IVoice> _voices = new();

    // Past this much 16-bit PCM a clip streams: the sound library's own copy would cost more than the buffers, while
    // the short effects (up to 185 KB) stay whole, start at once and overlap freely. 256 KiB is 3 s of 44.1 kHz mono.
    internal const long StreamAbove = 256 * 1024;

    public MonoGameAudioBackend(ILogSink log) => _log = log;

    public bool IsSilent { get; private set; }

    public IVoice? Play(AudioClip clip, bool loop, float volume)
    {
        if (IsSilent) return null;
        try
        {
            if (clip.SampleCount * 2L > StreamAbove && clip.HasStream)
            {
                if (clip.OpenStream() is not { } stream)
                {
                    _log.Error($"cannot play '{clip.Name}': its samples cannot be read again");
                    return null;
                }
                return Keep(MonoGameStreamVoice.Start(clip, stream, loop, volume, _log));
            }
            if (clip.DeviceHandle is not SoundEffect effect || effect.IsDisposed)
            {
                if (clip.Pcm() is not { } pcm)
                {
                    _log.Error($"cannot play '{clip.Name}': its samples cannot be read again");
                    return null;
                }
                try
                {
                    effect = new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                }
                finally
                {
                    // The sound library keeps its own copy from here on, and a machine without sound needs none.
                    clip.ReleasePcm();
                }
                clip.DeviceHandle = effect;
                _effects.Add(effect);
            }
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            return Keep(new MonoGameVoice(instance));
        }
        catch (NoAudioHardwareException e)
        {
            IsSilent = true;
            _log.Warning($"no sound device, the game runs silent ({e.Message})");
            return null;
        }
        catch (InstancePlayLimitException e)
        {
            _log.Warning($"too many sounds at once, '{clip.Name}' is skipped ({e.Message})");
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _log.Error($"cannot play '{clip.Name}': {e.Message}");
            return null;
        }
    }

    private IVoice Keep(IVoice voice)
    {
        // A stream that played to its end still holds its file and its device source.
        foreach (var done in _voices)
            if (done is MonoGameStreamVoice && !done.IsPlaying) done.Stop();
        _voices.RemoveAll(v => !v.IsPlaying);
        _voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }
}
