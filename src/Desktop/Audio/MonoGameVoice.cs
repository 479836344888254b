/*
 * Wraps a sound effect instance the backend has already started; once that instance is disposed,
 * volume reads 0 and the other controls do nothing.
 */
using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Desktop.Audio;

/// <summary>One playing sound effect instance.</summary>
public sealed class MonoGameVoice : IVoice
{
    private readonly SoundEffectInstance _instance;
    private bool _stopped;

    internal MonoGameVoice(SoundEffectInstance instance) => _instance = instance;

    public float Volume
    {
        get => _instance.IsDisposed ? 0 : _instance.Volume;
        // SoundEffectInstance throws for a volume outside 0 to 1, so 1.5 is set as 1.
        set { if (!_instance.IsDisposed) _instance.Volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>
    /// A paused voice still counts as playing, which keeps it in the backend's list when finished
    /// voices are dropped.
    /// </summary>
    public bool IsPlaying => !_stopped && !_instance.IsDisposed && _instance.State != SoundState.Stopped;

    public void Pause()
    {
        if (!_instance.IsDisposed && _instance.State == SoundState.Playing) _instance.Pause();
    }

    public void Resume()
    {
        if (!_instance.IsDisposed && _instance.State == SoundState.Paused) _instance.Resume();
    }

    // Stopped voices give their device source back at once; a stopped handle is never played again.
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (_instance.IsDisposed) return;
        _instance.Stop();
        _instance.Dispose();
    }
}
