namespace Engine.Audio;

/// <summary>A sound output: MonoGame's in the window, or none (the silent backend) in tests and without a device.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice; null when the device cannot play it (the caller then counts time silently).</summary>
    IVoice? Play(AudioClip clip, bool loop, float volume);
}
