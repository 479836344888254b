using Engine.Audio;
using Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Desktop.Audio;

/// <summary>
/// A long clip played from its source through a few small buffers, so the sound library never holds the track.
/// MonoGame asks for a buffer from the frame's dispatcher each time one has played; what is queued covers a frame
/// that stalls for up to about two buffers' length. A source that fails part way logs one line and goes silent.
/// </summary>
public sealed class MonoGameStreamVoice : IVoice
{
    // MonoGame keeps three buffers queued; one more is being filled while they play.
    private const int BuffersInFlight = 3;
    internal static readonly TimeSpan BufferLength = TimeSpan.FromMilliseconds(250);

    private readonly DynamicSoundEffectInstance _instance;
    private readonly PcmFeed _feed;
    private readonly string _name;
    private readonly ILogSink _log;
    private readonly byte[][] _buffers = new byte[BuffersInFlight + 1][];
    private int _next;
    private bool _ended;
    private bool _stopped;

    private MonoGameStreamVoice(DynamicSoundEffectInstance instance, PcmFeed feed, int sampleRate, int channels, string name, ILogSink log)
    {
        _instance = instance;
        _feed = feed;
        _name = name;
        _log = log;
        int size = (int)(sampleRate * BufferLength.TotalSeconds) * channels * 2;
        for (int i = 0; i < _buffers.Length; i++) _buffers[i] = new byte[size];
    }

    /// <summary>Starts <paramref name="stream"/> (the voice owns it from here on); throws as MonoGame does when the device cannot play.</summary>
    internal static MonoGameStreamVoice Start(AudioClip clip, IPcmStream stream, bool loop, float volume, ILogSink log)
    {
        var feed = new PcmFeed(stream, clip.Channels, loop);
        DynamicSoundEffectInstance? instance = null;
        try
        {
            instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            var voice = new MonoGameStreamVoice(instance, feed, clip.SampleRate, clip.Channels, clip.Name, log);
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            // Queued before it starts, so the first frame's dispatch has nothing to catch up on.
            for (int i = 0; i < BuffersInFlight && voice.Feed(); i++) { }
            instance.BufferNeeded += voice.OnBufferNeeded;
            if (!voice._stopped) instance.Play();
            return voice;
        }
        catch
        {
            instance?.Dispose();
            feed.Dispose();
            throw;
        }
    }

    public float Volume
    {
        get => _instance.IsDisposed ? 0 : _instance.Volume;
        set { if (!_instance.IsDisposed) _instance.Volume = Math.Clamp(value, 0f, 1f); }
    }

    public bool IsPlaying =>
        !_stopped && !_instance.IsDisposed && _instance.State != SoundState.Stopped && !(_ended && _instance.PendingBufferCount == 0);

    public void Pause()
    {
        if (!_stopped && !_instance.IsDisposed && _instance.State == SoundState.Playing) _instance.Pause();
    }

    public void Resume()
    {
        if (!_stopped && !_instance.IsDisposed && _instance.State == SoundState.Paused) _instance.Resume();
    }

    // The device source and the file are given back at once; a stopped voice is never played again.
    public void Stop()
    {
        try
        {
            Silence();
        }
        finally
        {
            if (!_instance.IsDisposed) _instance.Dispose();
        }
    }

    // Stopped, not disposed: MonoGame's dispatch goes on using the instance after the event that fails.
    private void Silence()
    {
        if (_stopped) return;
        _stopped = true;
        try
        {
            if (_instance.IsDisposed) return;
            _instance.BufferNeeded -= OnBufferNeeded;
            _instance.Stop();
        }
        finally
        {
            _feed.Dispose();
        }
    }

    private void OnBufferNeeded(object? sender, EventArgs e) => Feed();

    // Runs inside MonoGame's dispatcher: nothing may escape it, or the game loop would end.
    private bool Feed()
    {
        if (_stopped || _ended) return false;
        var buffer = _buffers[_next];
        _next = (_next + 1) % _buffers.Length;
        try
        {
            int n = _feed.Fill(buffer);
            if (n > 0) _instance.SubmitBuffer(buffer, 0, n);
            if (n < buffer.Length) _ended = true;
            return !_ended;
        }
        catch (Exception e)
        {
            _log.Error($"stopped '{_name}': reading its samples failed ({e.GetType().Name}: {e.Message})");
            try
            {
                Silence();
            }
            catch (InvalidOperationException)
            {
                // The device went with the error; there is nothing left to stop.
            }
            return false;
        }
    }
}
