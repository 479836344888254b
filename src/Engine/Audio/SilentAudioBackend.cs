namespace Engine.Audio;

/// <summary>A device that plays nothing and notes what it was asked to play; sources then count time themselves.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public List<AudioClip> Played { get; } = new();

    public IVoice? Play(AudioClip clip, bool loop, float volume)
    {
        Played.Add(clip);
        return null;
    }

    public void Dispose() { }
}
